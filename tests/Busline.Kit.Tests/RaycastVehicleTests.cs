/*
 * Drives a bus with a RaycastVehicle on a headless host and checks how it moves, steers, leans,
 * brakes and reports its speed. Most tests call Settled, which drops the bus on flat ground and
 * lets it come to rest; they then set the vehicle's input fields, step the host and read the
 * transform, the wheel contacts or the preference store. Inputs stay in force until changed, so
 * the order of assignments and steps is the driving script. A step is 0.02 s, so 50 steps make one
 * second. Each test has its own host, and nothing is shared between them.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Kit.Vehicles;
using Xunit.Abstractions;
using static Busline.Kit.Tests.KitFixture;

namespace Busline.Kit.Tests;

public class RaycastVehicleTests(ITestOutputHelper output)
{
    /// <summary>
    /// Starts the bus 0.3 m up and runs 60 steps (1.2 s) so that it has landed before a test
    /// measures anything. The extra callback adds objects after the ground and the bus but before
    /// the first step; null adds nothing. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (Engine.Hosting.HeadlessHost Host, SceneObject Bus, RaycastVehicle Vehicle) Settled(Action<Scene>? extra = null)
    {
        var host = Host(s => { Ground(s); Bus(s, new Vector3(0, 0.3f, 0)); extra?.Invoke(s); });
        host.Step(60);
        var bus = host.Find("Bus");
        return (host, bus, bus.Get<RaycastVehicle>()!);
    }

    [Fact]
    public void It_settles_level_on_four_wheels_and_a_parked_bus_stays_put()
    {
        var (host, bus, v) = Settled();
        // A deconstructed tuple element cannot itself be declared with using, so this second
        // variable ties the host's disposal to the end of the test.
        using var _ = host;
        Assert.Equal(4, v.WheelsOnGround);
        Assert.InRange(bus.Transform.Position.Y, -0.05f, 0.15f);
        Assert.InRange(MathF.Abs(Roll(bus)), 0f, 0.5f);
        var at = bus.Transform.Position;
        // Five more seconds without input: a slow creep that a single step would hide adds up to
        // more than the 5 cm allowed.
        host.Step(250);
        Assert.InRange(Vector3.Distance(at, bus.Transform.Position), 0f, 0.05f);
    }

    [Fact]
    public void Full_throttle_reaches_a_bus_top_speed_the_brake_stops_it_and_reverse_is_slow()
    {
        var (host, bus, v) = Settled();
        using var _ = host;
        v.throttleInput = 1f;
        host.Step(250);
        float after5 = v.Speed;
        host.Step(1000);
        float top = v.Speed;
        output.WriteLine($"5 s: {after5:F1} m/s, top {top:F1} m/s");
        Assert.InRange(after5, 8f, 16f);
        // Read after 1250 steps (25 s) in all. The upper bound leaves 2% for overshoot, so the
        // drive force has to fade out at topSpeed.
        Assert.InRange(top, 0.9f * v.topSpeed, 1.02f * v.topSpeed);
        Assert.Equal(top, host.Prefs.GetFloat(RaycastVehicle.SpeedKey), 1);

        v.throttleInput = 0f;
        v.brakeInput = 1f;
        var from = bus.Transform.Position;
        int steps = 0;
        // The cap of 1000 steps (20 s) ends the loop even if the bus does not stop; the distance
        // check below then judges the result.
        while (v.Speed > 0.05f && steps < 1000) { host.Step(); steps++; }
        float distance = Vector3.Distance(from, bus.Transform.Position);
        output.WriteLine($"braking from {top:F1} m/s: {distance:F1} m, {steps * 0.02f:F2} s");
        Assert.InRange(distance, 20f, 60f);
        // The brake stays on for two more seconds, which shows that it holds the bus and does not
        // push it backwards.
        host.Step(100);
        Assert.InRange(MathF.Abs(v.Speed), 0f, 0.05f);

        v.brakeInput = 0f;
        v.throttleInput = -1f;
        host.Step(500);
        output.WriteLine($"reverse: {v.Speed:F1} m/s");
        // Speed is signed and negative in reverse, so the bound with the larger magnitude comes
        // first: for a reverse top speed of 5 the range would be -5.25 to -4.
        Assert.InRange(v.Speed, -1.05f * v.reverseTopSpeed, -0.8f * v.reverseTopSpeed);
        Assert.Equal(v.Speed, host.Prefs.GetFloat(RaycastVehicle.SpeedKey), 3);
    }

    [Fact]
    public void Driving_writes_the_speed_every_step_without_saving_the_preference_file()
    {
        var (host, _, v) = Settled();
        var backend = (Engine.Prefs.MemoryPreferenceBackend)host.Backend;
        // Taken after settling, so saves made while the host started do not count against the
        // drive.
        int saves = backend.SaveCount;
        v.throttleInput = 1f;
        host.Step(300);
        Assert.InRange(v.Speed, 5f, 30f);
        Assert.Equal(v.Speed, host.Prefs.GetFloat(RaycastVehicle.SpeedKey), 1);
        Assert.Equal(saves, backend.SaveCount);
        float last = host.Prefs.GetFloat(RaycastVehicle.SpeedKey);
        // Disposed by hand instead of through using, because the stored value can only be checked
        // once the exit save has run.
        host.Dispose();   // the exit save keeps it
        Assert.Equal(last, backend.Stored[RaycastVehicle.SpeedKey].Float);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(-1f, 0.8f)]
    public void It_turns_full_circles_without_tipping(float steer, float throttle)
    {
        var (host, bus, v) = Settled();
        using var _ = host;
        // Four seconds straight ahead at full throttle come first, so the turn starts at speed.
        v.throttleInput = 1f;
        host.Step(200);
        v.throttleInput = throttle;
        v.steerInput = steer;
        float maxRoll = 0f, turned = 0f;
        var lastFwd = bus.Transform.Forward;
        for (int i = 0; i < 1500; i++)
        {
            host.Step();
            maxRoll = MathF.Max(maxRoll, MathF.Abs(Roll(bus)));
            var f = bus.Transform.Forward;
            // Signed heading change of one step in degrees. From +Z to +X the cross product's Y is
            // 1 and the dot product 0, which gives +90, so right turns are positive. Summing small
            // steps avoids the wrap at 180 and lets the total pass 720, two full circles.
            turned += MathF.Atan2(Vector3.Cross(lastFwd, f).Y, Vector3.Dot(lastFwd, f)) * 180f / MathF.PI;
            lastFwd = f;
        }
        output.WriteLine($"steer {steer}: speed {v.Speed:F1} m/s, turned {turned:F0}°, max roll {maxRoll:F2}°");
        Assert.True(MathF.Abs(turned) > 720f, $"turned only {turned}°");
        Assert.Equal(MathF.Sign(steer), MathF.Sign(turned));   // positive steer turns right (clockwise seen from above)
        Assert.InRange(maxRoll, 0f, 6f);
        Assert.Equal(4, v.WheelsOnGround);
        Assert.True(bus.Transform.Up.Y > 0.99f);
    }

    [Theory]
    [InlineData(0f, 0.65f, 1.2f)]      // no limiter: full lock at speed pulls as hard as the tyres allow
    [InlineData(0.45f, 0.3f, 0.5f)]
    public void The_steering_limiter_holds_the_sideways_pull_at_speed(float cornerLimit, float leastG, float mostG)
    {
        var (host, bus, v) = Settled();
        using var _ = host;
        v.cornerLimit = cornerLimit;
        v.throttleInput = 1f;
        host.Step(300);
        float entry = v.Speed;
        v.throttleInput = 0.4f;
        v.steerInput = 1f;
        float maxG = 0f, maxLean = 0f;
        var last = bus.Transform.Forward;
        var shell = bus.Child("body")!.Transform;
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            var f = bus.Transform.Forward;
            // Radians turned in this step divided by the step time give radians per second.
            float yawRate = MathF.Atan2(Vector3.Cross(last, f).Y, Vector3.Dot(last, f)) / 0.02f;
            last = f;
            // Skips the first two seconds, while the turn builds up. The heading is stored before
            // this line, so the first measured yaw rate still spans one step only.
            if (i < 100) continue;
            // Sideways acceleration in a turn is speed times yaw rate: 12 m/s at 0.4 rad/s is 4.8
            // m/s², or about 0.49 g.
            maxG = MathF.Max(maxG, MathF.Abs(v.Speed * yawRate) / 9.81f);
            maxLean = MathF.Max(maxLean, MathF.Abs(v.BodyLean));
            // In a right turn the top of the shell must tip to the left, so its up vector may not
            // point towards the bus's right.
            Assert.True(Vector3.Dot(shell.Up, bus.Transform.Right) <= 0f, "the shell leans out of a right turn");
        }
        output.WriteLine($"limit {cornerLimit} g: entry {entry:F1} m/s, now {v.Speed:F1} m/s, most {maxG:F2} g, lean {maxLean:F1}°");
        Assert.True(entry > 11f, $"entry {entry}");
        Assert.InRange(maxG, leastG, mostG);
        Assert.InRange(maxLean, 0.5f, v.maxBodyLean + 1e-3f);
        // Ties the reported lean to the drawn one: the arcsine of the sideways part of the shell's
        // up vector is its angle, so 0.05 means about 2.9 degrees. The last argument is a
        // tolerance in degrees, since the largest lean is compared with the lean at the final
        // step.
        Assert.Equal(maxLean, MathF.Asin(MathF.Abs(Vector3.Dot(shell.Up, bus.Transform.Right))) * 180f / MathF.PI, 0.5f);
        Assert.Equal(4, v.WheelsOnGround);

        v.steerInput = 0f;                                 // straight again, the shell settles back where it was built
        host.Step(300);
        Assert.InRange(MathF.Abs(v.BodyLean), 0f, 0.05f);
        Assert.InRange(Vector3.Distance(shell.LocalPosition, new Vector3(0, 1.9f, 0.25f)), 0f, 0.01f);
    }

    [Fact]
    public void The_body_lean_is_only_drawn_and_never_moves_the_vehicle()
    {
        // Runs the same inputs on a fresh host with only the lean setting changed, and returns the
        // position after each step.
        List<Vector3> Drive(float lean)
        {
            var (host, bus, v) = Settled();
            using var _ = host;
            v.bodyLean = lean;
            v.maxBodyLean = 10f;
            var trace = new List<Vector3>();
            for (int i = 0; i < 500; i++)
            {
                v.throttleInput = 1f;
                v.steerInput = i > 200 ? 1f : 0f;
                host.Step();
                trace.Add(bus.Transform.Position);
            }
            // Makes sure the comparison means something: the shell must really lean by at least 1
            // in the second run and stay level in the first.
            Assert.InRange(MathF.Abs(v.BodyLean), lean == 0f ? 0f : 1f, lean == 0f ? 0.01f : 10f);
            return trace;
        }
        var still = Drive(0f);
        var leaning = Drive(8f);
        // Exact equality is intended, because even a tiny influence of the lean on the physics
        // would grow over 500 steps.
        for (int i = 0; i < still.Count; i++) Assert.True(still[i] == leaning[i], $"step {i}: {still[i]} vs {leaning[i]}");
    }

    [Fact]
    public void It_climbs_a_15_degree_ramp_and_lands_the_jump_off_its_end()
    {
        var (host, bus, v) = Settled(s =>
        {
            var ramp = s.Create("Ramp");
            // Half the wedge's height, so its base lies on the ground; along Z it runs from 15 to
            // 25.
            ramp.Transform.LocalPosition = new Vector3(0, 1.34f, 20f);
            var m = ramp.Add<MeshCollider>();
            m.form = MeshForm.Wedge;
            // The angle follows from the rise over the run: atan(2.68 / 10) is 15 degrees.
            m.size = new Vector3(8f, 2.68f, 10f);   // 15 degrees
        });
        using var _ = host;
        v.throttleInput = 1f;
        float peak = 0f, worstTilt = 0f;
        bool airborne = false;
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            peak = MathF.Max(peak, bus.Transform.Position.Y);
            if (v.WheelsOnGround == 0) airborne = true;
            // Roll counts only from 7 m beyond the end of the ramp.
            if (bus.Transform.Position.Z > 32f) worstTilt = MathF.Max(worstTilt, MathF.Abs(Roll(bus)));
        }
        output.WriteLine($"peak {peak:F2} m, now at z {bus.Transform.Position.Z:F0}, speed {v.Speed:F1}, roll after landing {worstTilt:F1}°");
        Assert.True(peak > 2.2f, $"peak {peak}");   // the top of the ramp is 2.68 m up
        Assert.True(airborne);
        Assert.True(bus.Transform.Position.Z > 60f);
        Assert.InRange(bus.Transform.Position.Y, -0.1f, 0.2f);
        Assert.True(bus.Transform.Up.Y > 0.98f);
        Assert.Equal(4, v.WheelsOnGround);
        Assert.True(v.Speed > 10f);
    }

    [Fact]
    public void A_kinematic_bus_does_not_move_whatever_the_pedals_say()
    {
        var (host, bus, v) = Settled();
        using var _ = host;
        bus.Get<RigidBody>()!.isKinematic = true;
        var at = bus.Transform.Position;
        v.throttleInput = 1f;
        v.steerInput = 1f;
        host.Step(200);
        Assert.Equal(at, bus.Transform.Position);
        Assert.Equal(0f, v.Speed);
        // The default of -1 tells a speed of 0 that was written from a key that is missing.
        Assert.Equal(0f, host.Prefs.GetFloat(RaycastVehicle.SpeedKey, -1f));
    }

    [Fact]
    public void A_reset_stands_a_toppled_bus_upright_with_its_heading_lifted_and_still()
    {
        var (host, bus, v) = Settled();
        using var _ = host;
        bus.Transform.Rotation = Transform.FromEuler(new Vector3(0, 30, 95));   // on its side, heading 30°
        // A velocity other than zero, so the check for zero after the reset proves that the reset
        // cleared it.
        bus.Get<RigidBody>()!.velocity = new Vector3(3, 0, 1);
        host.Step();
        float y = bus.Transform.Position.Y;
        v.ResetVehicle();
        // Checked before the next step, so these values come straight from the reset and not from
        // physics.
        Assert.Equal(y + v.resetHeight, bus.Transform.Position.Y, 3);
        var e = bus.Transform.EulerAngles;
        Assert.Equal(30f, e.Y, 1);
        Assert.Equal(1f, bus.Transform.Up.Y, 4);
        Assert.Equal(Vector3.Zero, bus.Get<RigidBody>()!.velocity);
        host.Step(150);
        Assert.Equal(4, v.WheelsOnGround);
        Assert.True(bus.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Front_wheels_steer_and_every_wheel_spins_as_the_bus_rolls()
    {
        var (host, bus, v) = Settled();
        using var _ = host;
        v.throttleInput = 0.5f;
        v.steerInput = 1f;
        host.Step(50);
        var fl = bus.Child("WheelFL")!.Transform;
        var rl = bus.Child("WheelRL")!.Transform;
        // Spin turns the wheel about its own axle and leaves the axle's direction alone, so this
        // vector shows steering only. A right turn of 20 degrees gives a Z of about -0.34; the
        // limit of -0.2 is about 11.5 degrees.
        var flAxle = Vector3.Transform(Vector3.UnitX, fl.LocalRotation);
        Assert.True(flAxle.Z < -0.2f, "the front wheel points right");
        Assert.InRange(Vector3.Transform(Vector3.UnitX, rl.LocalRotation).X, 0.999f, 1.001f);   // rear axle stays straight
        Assert.NotEqual(Quaternion.Identity, rl.LocalRotation);                               // but it spins
        Assert.True(v.SteerAngle > 0f && v.SteerAngle <= v.maxSteerAngle);
    }

    [Fact]
    public void The_same_drive_twice_gives_the_same_positions_every_step()
    {
        static List<Vector3> Drive()
        {
            using var host = Host(s => { Ground(s); Bus(s, new Vector3(0, 0.3f, 0)); });
            var bus = host.Find("Bus");
            var v = bus.Get<RaycastVehicle>()!;
            var trace = new List<Vector3>();
            for (int i = 0; i < 600; i++)
            {
                // The inputs depend on the step index alone, so any difference between the runs
                // comes from the simulation. They cover forward drive, reverse throttle, and
                // braking with reverse throttle still held.
                v.throttleInput = i < 300 ? 1f : -0.3f;
                v.steerInput = MathF.Sin(i * 0.05f);
                v.brakeInput = i > 450 ? 1f : 0f;
                host.Step();
                trace.Add(bus.Transform.Position);
                trace.Add(bus.Transform.EulerAngles);
            }
            return trace;
        }
        var a = Drive();
        var b = Drive();
        // Each step adds a position and a rotation, so entry i belongs to step i / 2.
        for (int i = 0; i < a.Count; i++) Assert.True(a[i] == b[i], $"step {i / 2}: {a[i]} vs {b[i]}");
    }

    [Fact]
    public void With_speed_reporting_off_it_leaves_the_speed_key_alone()
    {
        var (host, bus, v) = Settled();
        using var _ = host;
        v.reportSpeed = false;
        // A marker value the bus would overwrite if it still reported. It is set after the flag is
        // off, with no step in between.
        host.Prefs.SetFloat(RaycastVehicle.SpeedKey, 42f);
        v.throttleInput = 1f;
        host.Step(50);
        Assert.Equal(42f, host.Prefs.GetFloat(RaycastVehicle.SpeedKey));
    }
}
