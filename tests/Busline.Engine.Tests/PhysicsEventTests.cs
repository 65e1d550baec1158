/*
 * Checks which objects hear of trigger and collision events, and how often. The fixture's EventLog
 * writes lines such as "enter Gate" on the object that carries it, naming the other side, and the
 * tests compare both logs after stepping 0.02 s at a time. Exact lists are compared in most cases,
 * so a repeated or missing event fails. Local components move an object by code or throw from a
 * trigger hook.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using static Busline.Engine.Tests.PhysicsFixture;

namespace Busline.Engine.Tests;

public class PhysicsEventTests
{
    public enum Mover { Dynamic, Kinematic, TransformOnly }

    /// <summary>Moves a thing across a trigger at 5 m/s: by the solver, by code on a kinematic body, or by code on a bare collider.</summary>
    private sealed class Walker : Component
    {
        public Mover mover;
        protected internal override void OnFixedStep()
        {
            // The solver already moves a dynamic body by its velocity. Adding the offset too would
            // double its speed.
            if (mover == Mover.Dynamic) return;
            // At 0.02 s a step this adds 0.1, so 150 steps carry the walker from -6 to about 9.
            Transform.Position += new Vector3(5f * Clock.DeltaTime, 0, 0);
        }
    }

    [Theory]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.Kinematic)]
    [InlineData(Mover.TransformOnly)]
    public void A_trigger_reports_one_enter_and_one_leave_to_both_sides_whatever_moves_through(Mover mover)
    {
        using var host = Host(s =>
        {
            Trigger(s, "Gate", new Vector3(0, 0, 0), new Vector3(2, 4, 2));
            var w = s.Create("Walker");
            w.Transform.LocalPosition = new Vector3(-6, 0, 0);
            w.Add<CapsuleCollider>().height = 1.8f;
            w.Add<EventLog>();
            w.Add<Walker>().mover = mover;
            // Without a rigid body the walker is a bare collider moved by its transform, and the
            // trigger must still notice it.
            if (mover != Mover.TransformOnly)
            {
                var rb = w.Add<RigidBody>();
                rb.useGravity = false;
                rb.isKinematic = mover == Mover.Kinematic;
                if (mover == Mover.Dynamic) rb.velocity = new Vector3(5, 0, 0);
            }
        });
        host.Step(150);   // 3 s: 15 m, well through the 2 m gate
        Assert.True(host.Find("Walker").Transform.Position.X > 6f);
        Assert.Equal(new[] { "enter Walker", "leave Walker" }, host.Find("Gate").Get<EventLog>()!.Lines);
        Assert.Equal(new[] { "enter Gate", "leave Gate" }, host.Find("Walker").Get<EventLog>()!.Lines);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_rigid_body_object()
    {
        using var host = Host(s =>
        {
            Trigger(s, "Pickup", new Vector3(0, 0, 5), new Vector3(3, 3, 1));
            var car = s.Create("Car");
            var rb = car.Add<RigidBody>();
            rb.useGravity = false;
            // In 3 s the car covers 12 m, which takes it right through the pickup at 5.
            rb.velocity = new Vector3(0, 0, 4);
            car.Add<EventLog>();
            var shell = new SceneObject("Shell");
            shell.Transform.SetParent(car.Transform, keepWorld: false);
            shell.Add<BoxCollider>();
            shell.Add<EventLog>();
        });
        host.Step(150);
        Assert.Equal(new[] { "enter Pickup", "leave Pickup" }, host.Find("Car").Get<EventLog>()!.Lines);
        Assert.Equal(new[] { "enter Pickup", "leave Pickup" }, host.Find("Shell").Get<EventLog>()!.Lines);
        // The trigger names the object that carries the collider, not the body's object, and hears
        // of it once although two objects on the other side are told.
        Assert.Equal(new[] { "enter Shell", "leave Shell" }, host.Find("Pickup").Get<EventLog>()!.Lines);
    }

    [Fact]
    public void A_trigger_ignores_still_scenery_and_forgets_a_collider_that_is_switched_off_inside_it()
    {
        using var host = Host(s =>
        {
            Ground(s);
            Trigger(s, "Stop", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            var p = Box(s, "Passenger", new Vector3(0, 0.5f, 0));
            p.Add<EventLog>();
        });
        host.Step(20);
        var stop = host.Find("Stop").Get<EventLog>()!;
        Assert.Equal(new[] { "enter Passenger" }, stop.Lines);     // not the ground it overlaps
        // Switching off inside the trigger writes no leave line, but the trigger does forget the
        // collider. That is why switching it on again counts as a second enter.
        host.Find("Passenger").SetActive(false);
        host.Step(5);
        host.Find("Passenger").SetActive(true);
        host.Step(5);
        Assert.Equal(new[] { "enter Passenger", "enter Passenger" }, stop.Lines);
    }

    [Fact]
    public void A_collision_is_reported_once_on_first_contact_to_both_objects()
    {
        using var host = Host(s =>
        {
            var g = Ground(s);
            g.Add<EventLog>();
            var b = Box(s, "Crate", new Vector3(0, 3, 0), mass: 5f);
            b.Add<EventLog>();
        });
        host.Step(120);
        var crate = host.Find("Crate").Get<EventLog>()!;
        // The crate goes on resting on the ground for the remaining steps, yet the contact is
        // reported just once.
        Assert.Equal(new[] { "hit Ground" }, crate.Lines);
        Assert.Equal(new[] { "hit Crate" }, host.Find("Ground").Get<EventLog>()!.Lines);
        var hit = crate.Hits[0];
        // The speed must be the one at impact. Read after the contact was solved, it would be
        // close to zero.
        Assert.True(hit.RelativeVelocity.Length() > 5f, $"impact speed {hit.RelativeVelocity.Length()}");
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_trigger_hook_is_logged_and_the_other_side_still_hears_of_it()
    {
        using var host = Host(s =>
        {
            // Gate and ball share the same centre, so they overlap from the first step and no
            // movement is needed.
            var t = Trigger(s, "Gate", Vector3.Zero, new Vector3(2, 2, 2));
            t.Add<Thrower>();
            var b = Box(s, "Ball", new Vector3(0, 0, 0));
            b.Get<RigidBody>()!.useGravity = false;
            b.Add<EventLog>();
        });
        host.Step(3);
        // The exception on the gate's side must not stop delivery to the ball, and it must appear
        // in the log with the component and hook named.
        Assert.Equal(new[] { "enter Gate" }, host.Find("Ball").Get<EventLog>()!.Lines);
        Assert.Contains(host.LogLines.Lines, l => l.Contains("Thrower.trigger enter failed"));
    }
}
