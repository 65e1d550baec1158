/*
 * Drives a bus through the input component and then asks the silent audio backend what was played,
 * how often, and at what volume and pitch. Most tests start from Track, which loads the scene with
 * a chosen bus, sets it down and lets it settle; DriveTo and BrakeToRest then move it. The last
 * test instead plays a career level and presses the real door button. Play counts in the backend
 * only grow, so the checks compare counts taken at different moments of one run.
 */
using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Game.Foundation;
using Busline.Game.Vehicle;
using Busline.Kit.Vehicles;
using Busline.TestSupport;

namespace Busline.Game.Tests.Vehicle;

/// <summary>The buses' sounds on the real test track, with real physics, heard through the silent backend.</summary>
public class BusSoundsTests : GameTestBase
{
    /// <summary>
    /// Returns a bus standing at rest on its wheels, with its sounds. The bus number is stored
    /// before the scene loads, because the choice is made while loading. The caller disposes the
    /// host.
    /// </summary>
    private static (HeadlessHost Host, RaycastVehicle Bus, BusSounds Sounds) Track(int busNumber, Vector3 at)
    {
        var host = GameBoot.Headless();
        host.Prefs.SetInt(PrefKeys.SelectedBus, busNumber);
        host.FrameTime = 0.02f;
        host.Load("TestTrack");
        host.Step();
        var bus = host.Find("VehicleManager").Get<VehicleManager>()!.m_currentVehicle!;
        bus.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        bus.ResetVehicle();
        // 75 frames of 0.02 s give the bus 1.5 s to settle after being moved, so the tests start
        // from a standing bus.
        host.Step(75);
        return (host, bus, bus.Object.Child("Sounds")!.Get<BusSounds>()!);
    }

    /// <summary>
    /// The cast holds only for a headless host, whose backend records the sounds instead of playing
    /// them.
    /// </summary>
    private static SilentAudioBackend Heard(HeadlessHost host) => (SilentAudioBackend)host.Engine.Audio.Backend;
    private static VehicleStandardInput Input(HeadlessHost host) => host.Find("VehicleManager").Get<VehicleStandardInput>()!;

    /// <summary>
    /// Holds full throttle until the speed is reached or the frames run out (1500 are 30 s), then
    /// lets go. It returns either way, so a caller that depends on the speed must check it.
    /// </summary>
    private static void DriveTo(HeadlessHost host, RaycastVehicle bus, float speed, int most = 1500)
    {
        Input(host).SetRaceInput(1f);
        for (int i = 0; i < most && bus.Speed < speed; i++) host.Step();
        Input(host).SetRaceInput(0f);
    }

    /// <summary>
    /// Brakes until the bus all but stands, then lets go at once, since holding the same input on
    /// would send it backwards. The 60 frames after that are 1.2 s for sounds triggered by the stop
    /// to be played.
    /// </summary>
    private static void BrakeToRest(HeadlessHost host, RaycastVehicle bus)
    {
        Input(host).SetRaceInput(-1f);
        for (int i = 0; i < 1500 && bus.Speed > 0.05f; i++) host.Step();
        Input(host).SetRaceInput(0f);
        host.Step(60);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void The_engine_note_rises_with_speed_and_falls_back_to_idle(int busNumber)
    {
        var (host, bus, sounds) = Track(busNumber, new Vector3(-300, 0.05f, -900));
        using var _ = host;
        var idle = sounds.engineIdle!;
        var load = sounds.engineLoad!;
        Assert.True(idle.IsPlaying && load.IsPlaying, "both engine layers run while the bus is on");
        // Pitch and idle volume at rest are kept as the reference that the end of the test must
        // come back to.
        float atRest = sounds.EnginePitch;
        float restIdleVolume = Heard(host).LastHeard(idle)!.Value.Volume;

        Input(host).SetRaceInput(1f);
        float lowest = float.MaxValue, highest = 0f;
        int gearChanges = 0, gear = sounds.Gear;
        for (int i = 0; i < 900; i++)
        {
            host.Step();
            // The first two seconds and any crawling are left out, so only revs under way count
            // towards the highest pitch.
            if (i > 100 && bus.Speed > 1f) { lowest = MathF.Min(lowest, sounds.EnginePitch); highest = MathF.Max(highest, sounds.EnginePitch); }
            if (sounds.Gear != gear) { gearChanges++; gear = sounds.Gear; }
        }
        Assert.True(bus.Speed > 12f);
        Assert.True(gearChanges >= 2, "it changes up through the gears");
        // For a resting pitch of 0.8, say, the highest must pass 1.04.
        Assert.True(highest > atRest * 1.3f, $"revs rise: {atRest} -> {highest}");
        var underLoad = Heard(host).LastHeard(load)!.Value;
        Assert.True(underLoad.Volume > 0.3f, "the load layer carries the sound on the throttle");
        Assert.InRange(underLoad.Pitch - sounds.EnginePitch, -0.005f, 0.005f);   // the backend hears the pitch worked out

        BrakeToRest(host, bus);
        host.Step(120);
        // About 3.6 s after the stop (60 frames in BrakeToRest and 120 here) pitch and idle volume
        // must match the values at rest to two decimals.
        Assert.Equal(atRest, sounds.EnginePitch, 2);
        Assert.True(Heard(host).LastHeard(load)!.Value.Volume < 0.05f, "back at idle the load layer is gone");
        Assert.Equal(restIdleVolume, Heard(host).LastHeard(idle)!.Value.Volume, 2);
    }

    [Fact]
    public void The_air_brake_hisses_once_at_each_stop_and_breathes_out_as_the_bus_sets_off_again()
    {
        var (host, bus, _) = Track(1, new Vector3(-300, 0.05f, -900));
        using var __ = host;
        var heard = Heard(host);
        // Setting the bus down may already have played the sound, so the counts are taken relative
        // to this one.
        int before = heard.PlaysOf("airbrake");
        DriveTo(host, bus, 6f);
        Assert.Equal(before, heard.PlaysOf("airbrake"));          // standing since the start: no breath setting off
        BrakeToRest(host, bus);
        // The expected tally over the run is +1 at the first stop, +2 on setting off, +3 at the
        // second stop.
        Assert.Equal(before + 1, heard.PlaysOf("airbrake"));
        host.Step(120);
        Assert.Equal(before + 1, heard.PlaysOf("airbrake"));      // standing still does not repeat it
        DriveTo(host, bus, 6f);
        Assert.Equal(before + 2, heard.PlaysOf("airbrake"));      // setting off after a stop
        BrakeToRest(host, bus);
        Assert.Equal(before + 3, heard.PlaysOf("airbrake"));
    }

    [Fact]
    public void The_doors_chime_as_they_open_and_are_heard_moving_both_ways()
    {
        var (host, bus, _) = Track(1, new Vector3(-300, 0.05f, -900));
        using var __ = host;
        var heard = Heard(host);
        var doors = bus.Get<VehicleDoors>()!;
        doors.OpenDoors();
        // 100 frames are 2 s, long enough for the whole door movement and for a wrongly repeated
        // sound to show up.
        host.Step(100);
        Assert.Equal(1, heard.PlaysOf("doorchime"));
        Assert.Equal(1, heard.PlaysOf("doormove"));
        doors.CloseDoors();
        host.Step(100);
        // Closing adds a second movement sound but no second chime.
        Assert.Equal(1, heard.PlaysOf("doorchime"));
        Assert.Equal(2, heard.PlaysOf("doormove"));
    }

    [Theory]
    [InlineData(9f, 1)]
    [InlineData(1.2f, 0)]
    public void Hitting_a_wall_crashes_once_by_the_strength_of_the_blow(float speed, int crashes)
    {
        var (host, bus, _) = Track(1, new Vector3(-300, 0.05f, -900));
        using var __ = host;
        var wall = host.Scene.Create("Wall");
        // The wall is 2 m thick and centred 60 m ahead, so its near face is at z -841. It stands
        // from the ground to 4 m.
        wall.Transform.LocalPosition = new Vector3(-300, 2f, -900 + 60f);
        wall.Add<BoxCollider>().size = new Vector3(30f, 4f, 2f);
        host.Step();
        var heard = Heard(host);
        // hold the speed up to the wall, as a driver on the pedal would
        for (int i = 0; i < 3000 && bus.Transform.Position.Z < -900 + 52f; i++)
        {
            Input(host).SetRaceInput(bus.Speed < speed ? 0.5f : 0f);
            host.Step();
        }
        // Read before the blow, while the bus is still 8 m short of the wall's centre; afterwards
        // the speed would say nothing about the impact.
        float atWall = bus.Speed;
        // The last pedal input stays set for these 3 s, so a bus that goes on pushing against the
        // wall must not be counted as crashing again.
        host.Step(150);
        Input(host).SetRaceInput(0f);
        Assert.True(bus.Transform.Position.Z > -900 + 45f, "the bus reached the wall");
        Assert.InRange(atWall, speed * 0.8f, speed * 1.2f);
        Assert.Equal(crashes, heard.PlaysOf("impact"));
    }

    [Fact]
    public void A_bus_switched_off_is_silent_and_starts_again_when_switched_on()
    {
        var (host, bus, sounds) = Track(1, new Vector3(-300, 0.05f, -900));
        using var __ = host;
        var idle = sounds.engineIdle!;
        Assert.True(idle.IsPlaying);
        bus.Object.SetActive(false);
        host.Step(5);
        Assert.False(idle.IsPlaying);
        // Other sounds in the scene may go on playing, so they are subtracted; what is left
        // belongs to the bus and must be zero.
        Assert.Equal(0, host.Engine.Audio.PlayingCount - CountPlayingOutside(host, bus));
        bus.Object.SetActive(true);
        host.Step(5);
        Assert.True(idle.IsPlaying);
    }

    /// <summary>
    /// Counts the playing sources that do not hang below the bus in the object tree.
    /// </summary>
    private static int CountPlayingOutside(HeadlessHost host, RaycastVehicle bus)
    {
        int n = 0;
        foreach (var s in host.Engine.FindAllOfType<SoundSource>())
            if (s.IsPlaying && !s.Transform.IsChildOf(bus.Transform)) n++;
        return n;
    }

    [Fact]
    public void At_a_real_stop_the_door_button_opens_the_doors_to_the_chime_and_they_shut_as_the_bus_moves_on()
    {
        var host = Headless();
        Objectives.CareerLevelHost.Start(host, 1);
        var stop = host.Find("/Levels/Stops/Pier");
        var script = stop.Get<Busline.Game.Objectives.ParkingPositionScript>()!;
        // The bus is put exactly on the stop's position and heading, then the script is awaited
        // until it reports that parking can begin; only after that is the door button pressed.
        Objectives.CareerLevelHost.Put(host, stop.Transform.Position, stop.Transform.Rotation);
        Objectives.CareerLevelHost.Until(host, () => script.isReadyTostartParking, 3f);
        host.Step();
        var heard = Heard(host);
        var doors = Objectives.CareerLevelHost.DrivenBus(host).Get<VehicleDoors>()!;
        // A zero here lets the later counts be read as totals.
        Assert.Equal(0, heard.PlaysOf("doorchime"));
        host.Click("/Levels/Stops/Pier/Canvas/Door");
        host.Step(20);
        Assert.Equal(1, heard.PlaysOf("doorchime"));
        Assert.False(doors.IsClosed);   // opening for the passenger
        // The passenger count is static, so it is read from the class and not from this stop's
        // script.
        Objectives.CareerLevelHost.Until(host, () => Busline.Game.Objectives.ParkingPositionScript.PassengerCount == 1, 8f);
        host.Step(60);
        Assert.True(doors.IsClosed);
        Assert.Equal(1, heard.PlaysOf("doorchime"));
        // One movement for opening and one for closing; the chime belongs to the opening alone.
        Assert.Equal(2, heard.PlaysOf("doormove"));
    }
}
