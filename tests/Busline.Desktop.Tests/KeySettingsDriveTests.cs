/*
 * Boots a level headlessly and checks that changed key and steering settings reach the bus.
 * StartedLevel hands each driving test a host and its bus; the tests then change GameSettings on
 * that running engine, hold keys while stepping frames, and read the bus's speed or steerInput.
 * The dead-zone theory needs no engine and calls DesktopInput.Stick directly.
 */
using Busline.Desktop.Input;
using Busline.Engine.Input;
using Busline.Game.Settings;
using Busline.Game.Vehicle;
using Busline.Kit.Vehicles;
using Busline.TestSupport;

namespace Busline.Desktop.Tests;

/// <summary>The player's keys and steering settings on a real bus of a real level, through the same key-to-axis step as play.</summary>
public class KeySettingsDriveTests : GameTestBase
{
    private (Busline.Engine.Hosting.HeadlessHost Host, RaycastVehicle Bus) StartedLevel()
    {
        var host = Headless();
        // Hooked up before the load, so held keys become axes at the start of each stepped frame.
        host.Engine.FrameStarting += () => KeyboardAxes.Apply(host.Engine.Input);
        host.Engine.Prefs.SetInt("CurrentLevel", 1);
        host.Load("LevelFixture");
        host.Step(2);
        Assert.Null(host.TryClick("\"START\""));
        host.Step(30);
        var bus = host.Engine.FindOfType<VehicleStandardInput>()?.target ?? host.Engine.FindOfType<RaycastVehicle>();
        Assert.NotNull(bus);
        return (host, bus!);
    }

    /// <summary>
    /// Returns the signed change in speed while the key is held, then releases it so the next call
    /// starts without it.
    /// </summary>
    private static float Drive(Busline.Engine.Hosting.HeadlessHost host, RaycastVehicle bus, Key key, float seconds)
    {
        float before = bus.Speed;
        host.Engine.Input.Press(key);
        host.StepSeconds(seconds);
        host.Engine.Input.Release(key);
        return bus.Speed - before;
    }

    [Fact]
    public void A_moved_accelerator_drives_the_bus_and_the_old_key_no_longer_does()
    {
        var (host, bus) = StartedLevel();
        var s = GameSettings.Of(host.Engine);
        Assert.True(s.TryBind(KeyAction.All.Single(a => a.Name == "accelerate"), Key.K, out _));
        // The old key goes first, while the bus has not yet been driven: coasting would blur the
        // near-zero change expected here.
        Assert.InRange(Drive(host, bus, Key.Up, 1.5f), -0.2f, 0.2f);
        Assert.True(Drive(host, bus, Key.K, 2f) > 2f, $"speed {bus.Speed}");
    }

    [Fact]
    public void A_slow_steering_speed_turns_the_wheel_over_time_and_the_default_turns_it_at_once()
    {
        var (host, bus) = StartedLevel();
        var input = host.Engine.Input;
        input.Press(Key.Right);
        host.Step(2);
        Assert.Equal(1f, bus.steerInput, 3);
        input.Release(Key.Right);
        host.Step(2);
        Assert.Equal(0f, bus.steerInput, 3);

        var s = GameSettings.Of(host.Engine);
        // Rates per second: 0.25 s at 2 gives about 0.5, and 0.5 s more stops at 1. Returning at
        // 4, 0.125 s leaves about 0.5.
        s.Set(GameSettings.SteerSpeed, 2f);
        s.Set(GameSettings.SteerReturn, 4f);
        input.Press(Key.Right);
        host.StepSeconds(0.25f);
        Assert.InRange(bus.steerInput, 0.3f, 0.7f);
        host.StepSeconds(0.5f);
        Assert.Equal(1f, bus.steerInput, 3);
        input.Release(Key.Right);
        host.StepSeconds(0.125f);
        Assert.InRange(bus.steerInput, 0.3f, 0.7f);
        host.StepSeconds(0.25f);
        Assert.Equal(0f, bus.steerInput, 3);
    }

    /// <summary>
    /// A reading past the dead zone comes back unscaled (0.2 stays 0.2), and NaN counts as centred
    /// even with a zero dead zone.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.15f, 0f)]
    [InlineData(0.2f, 0.15f, 0.2f)]
    [InlineData(-0.4f, 0.5f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void The_stick_dead_zone_holds_small_readings_at_the_centre(float reading, float deadZone, float heard) =>
        Assert.Equal(heard, DesktopInput.Stick(reading, deadZone));
}
