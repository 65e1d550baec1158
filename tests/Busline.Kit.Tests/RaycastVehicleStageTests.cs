using Busline.Kit.Vehicles;

namespace Busline.Kit.Tests;

/// <summary>The stages of the vehicle's fixed step, each on its own, with the handling of a 12 m city bus.</summary>
public class RaycastVehicleStageTests
{
    [Theory]
    [InlineData(float.NaN, 5f, -0.5f, float.PositiveInfinity, 0f, 1f, 0f, 0f)]
    [InlineData(-3f, 0.25f, 1f, 0.5f, -1f, 0.25f, 1f, 0.5f)]
    public void Controls_are_clamped_and_broken_values_read_as_nothing(float steer, float throttle, float brake, float handbrake,
        float wantSteer, float wantThrottle, float wantBrake, float wantHandbrake)
    {
        var v = new RaycastVehicle { steerInput = steer, throttleInput = throttle, brakeInput = brake, handbrakeInput = handbrake };
        Assert.Equal(new RaycastVehicle.Controls(wantSteer, wantThrottle, wantBrake, wantHandbrake), v.ReadControls());
    }

    [Theory]
    [InlineData(0f, 30f, 2.4f, 2.4f)]      // one step's worth towards the asked angle
    [InlineData(29f, 30f, 2.4f, 30f)]      // within a step: there at once
    [InlineData(10f, -10f, 2.4f, 7.6f)]
    [InlineData(-5f, -5f, 2.4f, -5f)]
    public void The_wheels_turn_towards_the_asked_angle_at_the_steering_speed(float current, float target, float step, float next)
    {
        Assert.Equal(next, RaycastVehicle.NextSteerAngle(current, target, step), 4);
    }

    [Theory]
    [InlineData(0f, 38f)]
    [InlineData(11f, 24f)]
    [InlineData(-11f, 24f)]
    [InlineData(22f, 10f)]
    [InlineData(40f, 10f)]
    public void The_lock_narrows_from_standstill_to_top_speed(float speed, float lockAngle)
    {
        Assert.Equal(lockAngle, new RaycastVehicle().SteerLock(speed), 3);
    }

    [Theory]
    [InlineData(1f, 0f, 42000f)]               // pull-limited
    [InlineData(1f, 10f, 18000f)]              // power-limited: 180 kW at 10 m/s
    [InlineData(1f, 21f, 180000f / 21f * 0.5f)] // fading in the last 2 m/s before the top speed
    [InlineData(1f, 22f, 0f)]
    [InlineData(0.5f, 0f, 21000f)]
    [InlineData(0f, 5f, 0f)]
    [InlineData(-1f, 0f, -25200f)]             // reverse: 60 % of the pull
    [InlineData(-1f, -6f, 0f)]                 // at the reverse top speed
    public void The_engine_pushes_by_pull_then_power_and_fades_at_the_top_speed(float throttle, float speed, float drive)
    {
        Assert.Equal(drive, new RaycastVehicle().EngineDrive(throttle, speed), 1);
    }

    [Fact]
    public void The_anti_roll_bar_moves_load_to_the_wheel_pressed_further_in()
    {
        var wheels = new RaycastVehicle.Wheel[]
        {
            new() { Partner = 1, Grounded = true, Compression = 0.2f, Load = 1000f },
            new() { Partner = 0, Grounded = true, Compression = 0.1f, Load = 1000f },
            new() { Partner = 3, Grounded = true, Compression = 0.1f, Load = 100f },
            new() { Partner = 2, Grounded = false, Compression = 0.3f, Load = 0f },
            new() { Partner = -1, Grounded = true, Compression = 0.3f, Load = 700f },
        };
        RaycastVehicle.AntiRoll(wheels, 5000f);
        Assert.Equal(new[] { 1500f, 500f, 0f, 0f, 700f }, wheels.Select(w => MathF.Round(w.Load, 2)));
    }

    [Theory]
    [InlineData(0.5f, 0.2f, 1f, 1f, 0.5f, 0.2f)]   // inside: unchanged
    [InlineData(2f, 0f, 1f, 1f, 1f, 0f)]
    [InlineData(0f, 3f, 2f, 1f, 0f, 1f)]           // across the tyre only the side limit holds
    [InlineData(3f, 4f, 5f, 5f, 3f, 4f)]           // exactly on the circle
    [InlineData(6f, 8f, 5f, 5f, 3f, 4f)]
    [InlineData(1f, 1f, 0f, 0f, 0f, 0f)]           // no load, no grip
    public void A_tyre_push_outside_the_friction_ellipse_is_scaled_back_onto_it(float jLong, float jLat, float limit, float sideLimit, float wantLong, float wantLat)
    {
        var (l, s) = RaycastVehicle.FrictionEllipse(jLong, jLat, limit, sideLimit);
        Assert.Equal(wantLong, l, 4);
        Assert.Equal(wantLat, s, 4);
    }
}
