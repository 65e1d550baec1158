/*
 * Checks rigid body motion through a headless host: falling and resting, kinematic switching,
 * force modes, mass, teleporting, frozen rotation, child colliders, repeatability and removal from
 * the world. Scenes come from the shared fixture helpers, and one step of the host advances
 * physics by 0.02 s. Tests of a single push turn gravity off so that the push alone explains the
 * velocity. Loose ranges are used where contact is involved, and tight or exact comparisons where
 * the result can be worked out.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using static Busline.Engine.Tests.PhysicsFixture;

namespace Busline.Engine.Tests;

public class PhysicsBodyTests
{
    [Fact]
    public void A_box_falls_onto_the_ground_and_rests_there_with_its_transform_following()
    {
        using var host = Host(s => { Ground(s); Box(s, "Crate", new Vector3(0, 5, 0), mass: 20f); });
        var crate = host.Find("Crate");
        host.Step(10);
        Assert.True(crate.Transform.Position.Y < 5f, "it falls under gravity");
        host.Step(150);
        // The range lies around 0.5 and allows more sinking (0.05) than hovering (0.02).
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(crate.Get<RigidBody>()!.velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_turning_kinematic_stops_a_falling_one()
    {
        using var host = Host(s =>
        {
            var k = Box(s, "Frozen", new Vector3(0, 5, 0));
            k.Get<RigidBody>()!.isKinematic = true;
            Box(s, "Falling", new Vector3(5, 20, 0));
        });
        host.Step(30);
        // Exact equality is meant: a kinematic body must not be moved at all, not merely move
        // little.
        Assert.Equal(new Vector3(0, 5, 0), host.Find("Frozen").Transform.Position);
        var falling = host.Find("Falling").Get<RigidBody>()!;
        // Thirty steps are 0.6 s, so passing -3 takes an average of 5 m/s² downwards.
        Assert.True(falling.velocity.Y < -3f);
        falling.isKinematic = true;
        var at = falling.Transform.Position;
        host.Step(20);
        Assert.Equal(at, falling.Transform.Position);
        Assert.Equal(Vector3.Zero, falling.velocity);
    }

    /// <summary>
    /// The modes differ in whether mass and step time count: Force uses both, Acceleration only
    /// time, Impulse only mass, and VelocityChange neither, so 4 stays 4.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]          // 4 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.08f)]   // 4 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 2f)]           // 4 N s on 2 kg
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Each_force_mode_changes_velocity_by_its_own_rule(ForceMode mode, float expected)
    {
        using var host = Host(s => Box(s, "Puck", Vector3.Zero, mass: 2f));
        var rb = host.Find("Puck").Get<RigidBody>()!;
        rb.useGravity = false;
        rb.drag = 0f;
        rb.AddForce(new Vector3(4f, 0, 0), mode);
        host.Step();
        Assert.Equal(expected, rb.velocity.X, 3);
    }

    [Fact]
    public void Changing_the_mass_at_run_time_changes_how_a_push_moves_it()
    {
        using var host = Host(s => Box(s, "Puck", Vector3.Zero, mass: 2f));
        var rb = host.Find("Puck").Get<RigidBody>()!;
        rb.useGravity = false;
        rb.mass = 8f;
        rb.AddForce(new Vector3(4f, 0, 0), ForceMode.Impulse);
        // There is no step between push and check, so an impulse has to act at once. With the new
        // mass 4 / 8 gives 0.5, where the old mass of 2 would give 2.
        Assert.Equal(0.5f, rb.velocity.X, 4);
        Assert.Equal(0.125f, rb.InverseMass, 4);
    }

    [Fact]
    public void A_relative_force_acts_along_the_body_axes()
    {
        using var host = Host(s => Box(s, "Puck", Vector3.Zero));
        var rb = host.Find("Puck").Get<RigidBody>()!;
        rb.useGravity = false;
        rb.Transform.EulerAngles = new Vector3(0, 90, 0);  // forward is now +X
        // This step lets the body take up the turned transform before the push is made along its
        // axes.
        host.Step();
        rb.AddRelativeForce(new Vector3(0, 0, 3f), ForceMode.VelocityChange);
        host.Step();
        Assert.Equal(3f, rb.velocity.X, 3);
        Assert.Equal(0f, rb.velocity.Z, 3);
    }

    [Fact]
    public void Moving_a_body_by_code_teleports_it_and_velocity_survives()
    {
        using var host = Host(s => Box(s, "Puck", Vector3.Zero));
        var rb = host.Find("Puck").Get<RigidBody>()!;
        rb.useGravity = false;
        rb.velocity = new Vector3(1, 0, 0);
        host.Step();
        rb.Transform.Position = new Vector3(50, 3, 0);
        host.Step();
        // The new position replaces the 0.02 travelled in the first step, then one more step at 1
        // m/s adds 0.02 to 50.
        Assert.Equal(50.02f, rb.Transform.Position.X, 3);
        Assert.Equal(3f, rb.Transform.Position.Y, 3);
        Assert.Equal(1f, rb.velocity.X, 3);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_from_turning_when_pushed_off_centre()
    {
        using var host = Host(s => { Box(s, "Free", Vector3.Zero); Box(s, "Fixed", new Vector3(10, 0, 0)); });
        foreach (var name in new[] { "Free", "Fixed" })
        {
            var rb = host.Find(name).Get<RigidBody>()!;
            rb.useGravity = false;
            rb.freezeRotation = name == "Fixed";
            // A push along Z applied 0.5 out along X gives a turning impulse of 2.5 about the Y
            // axis. The boxes stand 10 apart so that they cannot touch.
            rb.AddForceAt(new Vector3(0, 0, 5f), rb.Transform.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        }
        host.Step(10);
        Assert.True(host.Find("Free").Get<RigidBody>()!.angularVelocity.Length() > 1f);
        // Compared exactly, as a frozen body must pick up no rotation, not even a rounding error.
        Assert.Equal(Quaternion.Identity, host.Find("Fixed").Transform.Rotation);
    }

    [Fact]
    public void Child_colliders_join_the_parent_body_and_a_low_centre_of_mass_is_kept()
    {
        using var host = Host(s =>
        {
            Ground(s);
            var car = s.Create("Car");
            car.Transform.LocalPosition = new Vector3(0, 2, 0);
            var rb = car.Add<RigidBody>();
            rb.mass = 1000f;
            // This set value must survive the shell's collider, which is centred 0.5 above the
            // car's origin.
            rb.centreOfMass = new Vector3(0, -0.5f, 0);
            var body = new SceneObject("Shell");
            body.Transform.SetParent(car.Transform, keepWorld: false);
            body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            body.Add<BoxCollider>().size = new Vector3(2, 1, 4);
        });
        host.Step(150);
        var car = host.Find("Car");
        // The shell's bottom rests on the ground: shell centre 0.5 above its origin, origin 0.5 above the car.
        Assert.InRange(car.Transform.Position.Y, -0.04f, 0.03f);
        // The centre of mass is 0.5 straight below the origin, which holds only while the car
        // stays upright.
        Assert.Equal(car.Transform.Position.Y - 0.5f, car.Get<RigidBody>()!.WorldCentreOfMass.Y, 3);
    }

    [Fact]
    public void Two_runs_of_the_same_pile_match_to_the_bit_step_by_step()
    {
        // Builds and disposes its own host, so the two runs share no world. The trace is ordered
        // by step and then by box: sample 1234 is step 154, box 2.
        static List<Vector3> Run()
        {
            using var host = Host(s =>
            {
                Ground(s);
                // The uneven offsets and masses of 1 to 8 make the pile lean and collide, so that
                // the order in which contacts are solved can affect the result.
                for (int i = 0; i < 8; i++)
                    Box(s, "B" + i, new Vector3(0.13f * i, 0.6f + 1.05f * i, 0.07f * (i % 3)), mass: 1f + i);
            });
            var boxes = new List<SceneObject>();
            for (int i = 0; i < 8; i++) boxes.Add(host.Find("B" + i));
            var trace = new List<Vector3>();
            for (int step = 0; step < 200; step++)
            {
                host.Step();
                foreach (var b in boxes) trace.Add(b.Transform.Position);
            }
            return trace;
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a.Count, b.Count);
        // Plain equality without tolerance, because the smallest difference would grow over later
        // steps.
        for (int i = 0; i < a.Count; i++) Assert.True(a[i] == b[i], $"runs differ at sample {i}: {a[i]} vs {b[i]}");
    }

    [Fact]
    public void Switched_off_and_destroyed_colliders_leave_the_world_and_a_scene_change_is_clean()
    {
        using var host = HeadlessHost2();
        var world = PhysicsWorld.Of(host.Engine);
        int before = world.BodyCount;
        host.Find("Crate").SetActive(false);
        // The count changes inside SetActive, without a step.
        Assert.Equal(before - 1, world.BodyCount);
        // The ray may still hit the ground below, so only a hit on the crate counts as failure.
        // The hit is looked at only when the cast reports one.
        Assert.False(world.RayCast(new Vector3(0, 10, 0), -Vector3Axes.Up, 20f, out var hit) && hit.Collider.Name == "Crate");
        host.Find("Crate").SetActive(true);
        Assert.Equal(before, world.BodyCount);
        host.Load("Empty");
        Assert.Equal(0, world.BodyCount);
        // Stepping the empty scene would fail if the world still worked on bodies of the old one.
        host.Step(3);

        static Hosting.HeadlessHost HeadlessHost2()
        {
            var h = Hosting.HeadlessHost.ForCode(("Physics", s => { Ground(s); Box(s, "Crate", new Vector3(0, 3, 0)); }), ("Empty", _ => { }));
            h.Load("Physics");
            return h;
        }
    }
}
