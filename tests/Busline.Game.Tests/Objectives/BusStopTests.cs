/*
 * Drives the stop scripts through whole boardings by placing the bus on a stop and stepping the
 * physics. An ordinary stop fills a meter, takes the bus over, waits for the door button, and
 * hands on to the next stop when its passenger arrives. The last stop boards by itself after a
 * delay, and the hotel runs a timed finale; both end in a payment read from the preferences. Later
 * stops are inactive at first, so tests that need one destroy those before it and activate it by
 * hand.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Game.Foundation;
using Busline.Game.LevelPlay;
using Busline.Game.Objectives;
using Busline.Kit.Paths;
using Busline.Engine.Rendering;
using Busline.TestSupport;

namespace Busline.Game.Tests.Objectives;

/// <summary>The stops of the real first level, with the real buses and physics.</summary>
public class BusStopTests : GameTestBase
{
    private const string Pier = "/Levels/Stops/Pier";
    private const string Lighthouse = "/Levels/Stops/Lighthouse";

    /// <summary>
    /// The offset is in the stop's own axes, so it holds whichever way the stop faces: Along(stop,
    /// 0, -45) is 45 units behind it.
    /// </summary>
    private static Vector3 Along(SceneObject stop, float sideways, float forwards) =>
        stop.Transform.Position + stop.Transform.Right * sideways + stop.Transform.Forward * forwards;

    [Fact]
    public void The_meter_fills_only_while_the_bus_is_in_the_box_and_empties_when_it_leaves()
    {
        var host = Headless();
        CareerLevelHost.Start(host, 1);
        var stop = host.Find(Pier);
        var script = stop.Get<ParkingPositionScript>()!;
        var meter = script.parkingImage!;
        Assert.False(meter.Object.ActiveSelf);

        host.Put(Along(stop, 0f, 0f), stop.Transform.Rotation);
        host.StepSeconds(0.5f);
        Assert.True(meter.Object.ActiveSelf);
        // At a steady rate, 0.35 to 0.6 after half a second means a full meter takes about 0.8 to
        // 1.4 seconds.
        Assert.InRange(meter.fillAmount, 0.35f, 0.6f);

        // out of the box before the meter is full: empty and hidden, and it stays so outside
        host.Put(Along(stop, 0f, -45f), stop.Transform.Rotation);
        host.StepSeconds(1.5f);
        Assert.False(meter.Object.ActiveSelf);
        Assert.Equal(0f, meter.fillAmount);
        Assert.False(script.isReadyTostartParking);

        // back in: it starts again from empty
        host.Put(Along(stop, 0f, 0f), stop.Transform.Rotation);
        host.StepSeconds(0.3f);
        // The upper bound proves the restart: had the earlier 0.35 or more been kept, adding at
        // least 0.1 would give 0.45 and miss the range.
        Assert.InRange(meter.fillAmount, 0.1f, 0.4f);
        Assert.False(script.isReadyTostartParking);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void Take_over_puts_an_angled_bus_on_the_stop_at_its_own_height_and_freezes_every_bus(int busNumber)
    {
        var host = Headless();
        CareerLevelHost.Start(host, 1, busNumber);
        var stop = host.Find(Pier);
        var script = stop.Get<ParkingPositionScript>()!;
        var bus = host.DrivenBus();
        // Off centre by 0.7 and 1.2 units and turned by 0.2 radians, about 11.5 degrees. The check
        // for more than 8 degrees leaves room for the bus to settle and shows that it has not been
        // straightened yet.
        host.Put(Along(stop, 0.7f, -1.2f), stop.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3Axes.Up, 0.2f));
        host.StepSeconds(0.5f);
        Assert.True(CareerLevelHost.YawDifference(bus.Transform.Rotation, stop.Transform.Rotation) > 8f);

        float heightBefore = 0f;
        // The condition also records: it stores the height on each check until the flag rises,
        // leaving the last height before the take-over. If the flag were already up at the first
        // check, the height would stay 0 and the comparison below would be wrong.
        host.Until(() => { if (!script.isReadyTostartParking) heightBefore = bus.Transform.Position.Y; return script.isReadyTostartParking; }, 3f);

        var at = bus.Transform.Position;
        // X and Z come from the stop but Y from the bus, so buses of different heights are neither
        // sunk nor lifted.
        Assert.Equal(stop.Transform.Position.X, at.X, 3);
        Assert.Equal(stop.Transform.Position.Z, at.Z, 3);
        Assert.Equal(heightBefore, at.Y, 2);
        Assert.InRange(CareerLevelHost.YawDifference(bus.Transform.Rotation, stop.Transform.Rotation), 0f, 0.1f);
        // The whole array is checked, not only the driven bus.
        foreach (var body in script.Buses.Select(b => b.Get<RigidBody>()!)) Assert.True(body.isKinematic);
        Assert.Equal(6, script.Buses.Length);
        // the parking camera shows the stop; the bay marking and the arrow go
        Assert.False(host.Find("/Main Camera").ActiveSelf);
        Assert.True(script.ParkingCamera!.ActiveSelf);
        Assert.False(stop.Child(0).ActiveSelf);
        Assert.False(stop.Child("arrow")!.ActiveSelf);
        // Another second of physics must not move the bus from its place.
        host.StepSeconds(1f);
        Assert.Equal(stop.Transform.Position.X, bus.Transform.Position.X, 3);
    }

    [Fact]
    public void The_door_sends_one_passenger_and_the_bus_goes_in_the_frame_the_passenger_arrives()
    {
        var host = Headless();
        CareerLevelHost.Start(host, 1);
        var stop = host.Find(Pier);
        var script = stop.Get<ParkingPositionScript>()!;
        var door = script.OpenGateButton!;
        var next = host.Find(Lighthouse);
        Assert.False(door.ActiveSelf);
        Assert.False(next.ActiveSelf);

        host.Put(Along(stop, 0f, 0f), stop.Transform.Rotation);
        host.Until(() => script.isReadyTostartParking, 3f);
        host.Step();
        Assert.True(door.ActiveSelf);
        var waiting = stop.Child("Characters")!;
        // With fewer than two waiting, sending one passenger could not be told from sending them
        // all.
        Assert.True(waiting.Transform.ChildCount >= 2);
        var stays = waiting.Child(1);

        host.Click(Pier + "/Canvas/Door");
        Assert.False(door.ActiveSelf);
        // A walker is a passenger whose WaypointFollower is enabled; the door must enable only the
        // first child's.
        var walkers = Enumerable.Range(0, waiting.Transform.ChildCount).Select(i => waiting.Child(i))
            .Where(p => p.Get<WaypointFollower>() is { Enabled: true }).ToList();
        Assert.Single(walkers);
        Assert.Same(waiting.Child(0), walkers[0]);
        Assert.True(walkers[0].Get<PoseAnimator>()!.GetBool("walk"));

        var bus = host.DrivenBus().Body!;
        var passenger = walkers[0];
        bool keptUntilArrival = true;
        host.Until(() =>
        {
            if (ParkingPositionScript.PassengerCount == 1) return true;
            // Combined over the frames before arrival, so one early release of the bus or one
            // early change of stop leaves it false for good. The arrival frame returns above,
            // because by then these states must already have changed.
            keptUntilArrival &= bus.isKinematic && !stop.IsDestroyed && !next.ActiveSelf;
            return false;
        }, 8f);
        Assert.True(keptUntilArrival);
        // the frame the passenger reached the door: on board, the bus free, the next stop up, this one gone
        Assert.False(passenger.ActiveSelf);
        Assert.False(bus.isKinematic);
        Assert.True(next.ActiveSelf);
        Assert.True(stop.IsDestroyed);
        Assert.True(host.Find("/Main Camera").ActiveSelf);
        // The passenger left behind is a child of the stop and goes with it.
        Assert.True(stays.IsDestroyed);
    }

    [Fact]
    public void The_last_stop_boards_after_one_and_a_half_seconds_without_a_button_and_pays_once()
    {
        var host = Headless();
        CareerLevelHost.Start(host, 1);
        host.Find(Pier).Destroy();
        var last = host.Find(Lighthouse);
        last.SetActive(true);
        host.Step();
        var script = last.Get<FinalPositionScript>()!;
        var walker = last.Child("Characters")!.Child(0).Get<WaypointFollower>()!;

        host.Put(Along(last, 0f, 0f), last.Transform.Rotation);
        host.Until(() => script.isReadyTostartParking, 3f);
        // Until returns the seconds it waited, so the delay is measured from the moment the bus is
        // parked, not from its arrival in the box.
        float waited = host.Until(() => walker.Enabled, 3f);
        Assert.InRange(waited, FinalPositionScript.DoorDelay - 0.05f, FinalPositionScript.DoorDelay + 0.05f);

        var controller = host.Engine.FindOfType<GameplayScript>()!;
        host.Until(() => controller.GameCompleteDialog!.ActiveSelf, 8f);
        Assert.Equal(1, FinalPositionScript.PassengerCount);
        Assert.True(host.DrivenBus().Body!.isKinematic);
        // Three more seconds give a second payment the chance to show: it would make the cash 400.
        // The level count defaults to 1, so reading 2 proves that it was written.
        host.StepSeconds(3f);
        Assert.Equal(200, host.Prefs.GetInt(PrefKeys.UserCash, 0));
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.TotalLevels, 1));
    }

    [Fact]
    public void The_hotel_pays_once_six_seconds_after_its_meter_is_full_and_turns_the_bus()
    {
        var host = Headless();
        CareerLevelHost.Start(host, 8);
        foreach (var name in new[] { "Bandstand", "Office Park" }) host.Find("/Levels/Stops/" + name).Destroy();
        var hotel = host.Find("/Levels/Stops/Grand Hotel");
        hotel.SetActive(true);
        host.Step();
        var script = hotel.Get<Hotelfinallparking>()!;

        host.Put(Along(hotel, 0f, 0f), hotel.Transform.Rotation);
        host.Until(() => script.parkingimage!.fillAmount >= 1f, 3f);
        // Taken as the meter fills, before the finale has had time to turn the bus.
        float yaw = host.DrivenBus().Transform.EulerAngles.Y;
        // Stops 0.2 seconds short of the finale, with nothing paid; the 0.4 seconds stepped later
        // end 0.2 past it. The payment is thus pinned to a narrow window.
        host.StepSeconds(Hotelfinallparking.FinaleSeconds - 0.2f);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.UserCash, 0));
        Assert.True(host.DrivenBus().Body!.isKinematic);
        // Precision 0 compares whole degrees, so a tiny physics jitter does not normally count as
        // turning.
        Assert.NotEqual(yaw, host.DrivenBus().Transform.EulerAngles.Y, 0);
        host.StepSeconds(0.4f);
        Assert.Equal(1600, host.Prefs.GetInt(PrefKeys.UserCash, 0));
        // Long enough for a second finale to run; paying again would give 3200.
        host.StepSeconds(6f);
        Assert.Equal(1600, host.Prefs.GetInt(PrefKeys.UserCash, 0));
    }
}
