/*
 * Checks how pedal, steering, reset and brake-light input reaches the driven bus. Tests set values
 * on the shared input or press simulated keys, step the host, then read the inputs and state of
 * the bus. The pedal and steering cases use a bus without ground or gravity, so its speed stays as
 * set; lights, reset, driving and the speed preference use the normal level. Values set on the
 * shared input stay in force over later steps until they are set again, and several tests rely on
 * that.
 */
using System.Numerics;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.Vehicle;
using static Busline.Game.Tests.Vehicle.VehicleFixture;
using Busline.TestSupport;

namespace Busline.Game.Tests.Vehicle;

public class VehicleInputTests : GameTestBase
{
    /// <summary>A floating bus (no ground, no gravity) keeps exactly the speed it is given.</summary>
    private static Engine.Hosting.HeadlessHost Floating()
    {
        // Gravity goes off only after Level has run its first frame, which is harmless as the
        // speed is set later, in Drive.
        var host = Level(1, ground: false, selectedBus: 1);
        host.Find("/Cars/Bus1").Get<RigidBody>()!.useGravity = false;
        return host;
    }

    /// <summary>
    /// Sets the speed along the bus's own forward axis, then the pedal, and runs one frame so that
    /// the input can turn both into throttle and brake. A negative speed means rolling backwards.
    /// </summary>
    private static (float Throttle, float Brake) Drive(Engine.Hosting.HeadlessHost host, float race, float speed)
    {
        var bus = host.Vehicle(1);
        var rb = bus.Get<RigidBody>()!;
        rb.velocity = bus.Transform.Forward * speed;
        host.SharedInput().SetRaceInput(race);
        host.Step();
        return (bus.throttleInput, bus.brakeInput);
    }

    /// <summary>
    /// The cases pair up around 0.1 m/s in both directions: pedal -1 brakes at 0.11 and reverses at
    /// 0.1. The pedal threshold counts only near standstill, so -0.05 at 3 m/s still gives a brake
    /// of 0.05, while -0.1 at rest gives nothing.
    /// </summary>
    [Theory]
    [InlineData(-1f, 5f, 0f, 1f)]       // brake while rolling forwards
    [InlineData(-1f, 0.11f, 0f, 1f)]
    [InlineData(-1f, 0.1f, -1f, 0f)]    // at 0.1 m/s or less the same pedal reverses
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(-1f, -3f, -1f, 0f)]
    [InlineData(1f, -0.11f, 0f, 1f)]    // accelerator while still rolling backwards brakes
    [InlineData(1f, -0.1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(1f, 4f, 1f, 0f)]
    [InlineData(0.1f, 0f, 0f, 0f)]      // pedal threshold: 0.1 is not yet pressed
    [InlineData(-0.1f, 0f, 0f, 0f)]
    [InlineData(0.1f, 3f, 0.1f, 0f)]    // rolling forwards the pedal passes straight through
    [InlineData(-0.05f, 3f, 0f, 0.05f)]
    [InlineData(0f, 3f, 0f, 0f)]
    [InlineData(2.5f, 0f, 1f, 0f)]      // out of range is clamped
    [InlineData(-9f, 5f, 0f, 1f)]
    public void One_pedal_drives_forwards_brakes_and_reverses_by_the_speed(float race, float speed, float throttle, float brake)
    {
        using var host = Floating();
        var (t, b) = Drive(host, race, speed);
        Assert.Equal(throttle, t, 4);
        Assert.Equal(brake, b, 4);
    }

    /// <summary>
    /// All cases roll forwards at 3 m/s, where the one-pedal rule would turn pedal -1 into braking.
    /// With Control held the same pedal gives throttle -1, so here the key decides and not the
    /// speed. Control with pedal 1 gives neither throttle nor brake.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f, 0f)]
    [InlineData(false, -1f, 0f, 1f)]
    [InlineData(true, -1f, -1f, 0f)]    // Control held: the brake pedal reverses
    [InlineData(true, 1f, 0f, 0f)]
    public void Without_the_one_pedal_rule_control_selects_reverse(bool control, float race, float throttle, float brake)
    {
        using var host = Floating();
        host.SharedInput().continuousForwardAndReverse = false;
        if (control) host.Engine.Input.Press(Key.LeftControl);
        var (t, b) = Drive(host, race, 3f);
        Assert.Equal(throttle, t, 4);
        Assert.Equal(brake, b, 4);
    }

    [Fact]
    public void Steer_is_clamped_and_a_held_key_wins_over_the_screen_until_it_is_let_go()
    {
        using var host = Floating();
        var input = host.SharedInput();
        var bus = host.Vehicle(1);
        input.SetSteerInput(3f);
        host.Step();
        Assert.Equal(1f, bus.steerInput);
        // The screen value of 0.4 is set once and kept beneath the key. It must come back after
        // the axis returns to 0, with no second call to SetSteerInput.
        input.SetSteerInput(0.4f);
        host.Engine.Input.SetAxis("Horizontal", -1f);
        host.Engine.Input.SetAxis("Vertical", 1f);
        input.SetRaceInput(0f);
        host.Step();
        Assert.Equal(-1f, bus.steerInput);
        Assert.Equal(1f, bus.throttleInput);
        host.Engine.Input.SetAxis("Horizontal", 0f);
        host.Engine.Input.SetAxis("Vertical", 0f);
        host.Step();
        Assert.Equal(0.4f, bus.steerInput);
        Assert.Equal(0f, bus.throttleInput);
    }

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(-0.01f, true)]
    [InlineData(0f, false)]
    [InlineData(0.7f, false)]
    public void Both_brake_lights_are_on_exactly_while_the_pedal_is_negative(float race, bool on)
    {
        using var host = Level(1, selectedBus: 1);
        var flare = host.Find("/Cars/Bus1/body/BackLightFlare");
        // The lights are first lit with a full brake, so the cases with 0 and 0.7 prove that they
        // are switched off and do not merely stay off.
        host.SharedInput().SetRaceInput(-1f);
        host.SharedInput().SetRaceInput(race);
        // No step has run yet: SetRaceInput itself has to switch both flares at once. The later
        // steps check that the frame update does not undo it.
        Assert.Equal(on, flare.Get<LensFlare>()!.Enabled);
        Assert.Equal(on, flare.Child(0).Get<LensFlare>()!.Enabled);
        host.Step(3);
        Assert.Equal(on, flare.Get<LensFlare>()!.Enabled);
    }

    [Fact]
    public void Brake_lights_go_with_the_driven_bus_when_another_is_chosen_or_none()
    {
        using var host = Level(2, selectedBus: 1);
        // Also checks that the left flare and its child agree, so one returned value stands for
        // both lights of that bus.
        bool Lit(int n)
        {
            var flare = host.Find($"/Cars/Bus{n}/body/BackLightFlare");
            Assert.Equal(flare.Get<LensFlare>()!.Enabled, flare.Child(0).Get<LensFlare>()!.Enabled);
            return flare.Get<LensFlare>()!.Enabled;
        }
        host.SharedInput().SetRaceInput(-1f);   // brake held
        host.Step();
        Assert.True(Lit(1));
        // The pedal is not touched again after this. The held brake must move to bus 2 by itself,
        // and with index -1, meaning no bus, the light goes out although the pedal value is still
        // negative.
        host.Manager().SelectNextVehicle();
        host.Step();
        Assert.False(Lit(1));
        Assert.True(Lit(2));
        host.Manager().SelectVehicle(-1);
        host.Step();
        Assert.False(Lit(2));
    }

    [Fact]
    public void Without_a_target_the_pedal_is_only_stored_and_no_reset_runs()
    {
        // Bus 5 does not exist in a level with one bus, so the shared input has no target.
        using var host = Level(1, selectedBus: 5);
        var input = host.SharedInput();
        input.SetRaceInput(-1f);
        input.ResetCar();
        host.Step(3);
        Assert.Equal(-1f, input.MyRaceInput);
        // The reset request stays pending, because nothing clears the flag while there is no bus
        // to reset.
        Assert.True(input.m_doReset);
        Assert.False(host.Find("/Cars/Bus1/body/BackLightFlare").Get<LensFlare>()!.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reset_from_the_button_or_the_key_runs_once_at_the_next_fixed_step(bool byKey)
    {
        using var host = Level(1, selectedBus: 1);
        // Lets the bus settle on its wheels for 1.2 seconds, so that y is its resting height and
        // can be compared after the reset.
        host.Step(60);
        var bus = host.Find("/Cars/Bus1");
        float y = bus.Transform.Position.Y;
        if (byKey) host.Engine.Input.Press(Key.Return);
        else host.SharedInput().ResetCar();
        // ResetCar sets the flag before this step, so the fixed step inside it already runs the
        // reset. A key press is read after that fixed step and needs one more.
        host.Step();
        if (byKey)
        {
            Assert.True(host.SharedInput().m_doReset);   // the key is seen in the frame, the reset runs in the next fixed step
            host.Step();
        }
        // The key is still held here, so the cleared flag also shows that holding it does not ask
        // for another reset.
        Assert.False(host.SharedInput().m_doReset);
        Assert.True(bus.Transform.Position.Y > y + 0.3f, "lifted");
        host.Engine.Input.Release(Key.Return);
        host.Step(60);
        Assert.InRange(bus.Transform.Position.Y, y - 0.05f, y + 0.05f);
    }

    [Fact]
    public void Holding_the_pedal_drives_a_bus_off_and_the_speed_key_follows()
    {
        using var host = Level(1, selectedBus: 1);
        host.SharedInput().SetRaceInput(1f);
        host.Step(150);
        var bus = host.Vehicle(1);
        Assert.True(bus.Speed > 5f);
        // Precision 0 compares both speeds rounded to whole numbers, which leaves room for a small
        // lag between the bus and the stored value.
        Assert.Equal(bus.Speed, host.Prefs.GetFloat("BusSpeed"), 0);
        host.SharedInput().SetRaceInput(-1f);
        // Six seconds are enough to brake from over 5 m/s to a stop and then pass 1 m/s in
        // reverse.
        host.Step(300);
        Assert.True(bus.Speed < -1f, "the same pedal brakes and then reverses");
        Assert.True(bus.Transform.Position.Z < 40f);
        _ = Vector3.Zero;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the levels' buses wait hidden until the roster shows the chosen one
    public void The_driven_bus_of_a_roster_writes_its_speed_without_saving_the_preference_file(bool hiddenAtLoad)
    {
        using var host = Level(2, selectedBus: 1, extra: s =>
        {
            // The buses are hidden inside the scene builder, so they are inactive before the
            // manager starts and the chosen one has to be shown by it.
            if (!hiddenAtLoad) return;
            var cars = s.FindPath("/Cars")!;
            for (int i = 0; i < cars.Transform.ChildCount; i++) cars.Child(i).SetActive(false);
        });
        var backend = (Engine.Prefs.MemoryPreferenceBackend)host.Backend;
        host.Step(60);
        // Taken after the level has settled, so saves made during loading do not count.
        int saves = backend.SaveCount;
        host.SharedInput().SetRaceInput(1f);
        host.Step(150);   // three seconds, past the save delay
        Assert.True(host.Vehicle(1).Speed > 3f);
        Assert.Equal(host.Vehicle(1).Speed, host.Prefs.GetFloat("BusSpeed"), 0);
        // Changing the bus must not trigger a save either, so another three seconds pass before
        // the counts are compared.
        host.Manager().SelectNextVehicle();
        host.Step(150);
        Assert.Equal(saves, backend.SaveCount);
    }
}
