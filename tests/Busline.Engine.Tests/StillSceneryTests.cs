using Busline.TestSupport;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Engine.Tests;

/// <summary>Still scenery costs a step nothing, yet scenery that code moves is still carried along.</summary>
public class StillSceneryTests
{
    [Fact]
    public void A_step_looks_only_at_rigid_bodies_until_code_moves_a_piece_of_scenery()
    {
        using var host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s, 400f);
            var city = s.Create("City");
            for (int i = 0; i < 500; i++)
            {
                var b = s.Create("Block" + i);
                b.Transform.SetParent(city.Transform, keepWorld: false);
                b.Transform.LocalPosition = new Vector3(-150 + (i % 25) * 12, 1, -150 + (i / 25) * 12);
                b.Add<BoxCollider>().size = new Vector3(4, 2, 4);
            }
            var lift = s.Create("Lift");
            lift.Transform.LocalPosition = new Vector3(0, 0.25f, 100);
            lift.Add<BoxCollider>().size = new Vector3(4, 0.5f, 4);
            PhysicsFixture.Box(s, "Crate", new Vector3(0, 1.0f, 100));
        });
        host.Step(50);
        var world = PhysicsWorld.Of(host.Engine);
        Assert.Equal(503, world.BodyCount);
        Assert.Equal(1, world.MovingCount);

        // code lifts the platform under the crate: the platform is carried and the crate rides up with it
        var lift = host.Find("Lift");
        var crate = host.Find("Crate");
        for (int i = 0; i < 100; i++)
        {
            lift.Transform.LocalPosition += new Vector3(0, 0.02f, 0);
            host.Step();
        }
        Assert.Equal(2, world.MovingCount);
        Assert.InRange(crate.Transform.Position.Y, 2.7f, 3.3f);

        // moving a parent moves the scenery under it, which then joins the moving bodies too
        host.Find("City").Transform.LocalPosition = new Vector3(0, 0, 1);
        host.Step();
        Assert.Equal(502, world.MovingCount);
    }

    [Fact]
    public void A_big_still_level_allocates_nothing_in_its_steps_once_settled()
    {
        OwnThread.Run(() =>
        {
            // enough pieces on the ground that pairing each with it would outgrow the solver's smallest pair table,
            // which it would then shrink again a second or two later, as its steps sweep those pairs out
            using var host = PhysicsFixture.Host(s =>
            {
                PhysicsFixture.Ground(s, 1000f);
                for (int i = 0; i < 9000; i++)
                {
                    var b = s.Create("Piece");
                    b.Transform.LocalPosition = new Vector3(-475 + (i % 95) * 10, 0.5f, -475 + (i / 95) * 10);
                    b.Add<BoxCollider>().size = new Vector3(2, 1, 2);
                }
                PhysicsFixture.Box(s, "Crate", new Vector3(0.5f, 0.52f, 5f));
            });
            host.Step(60);   // the solver puts what rests to sleep about a second in
            var allocating = new List<string>();
            for (int frame = 60; frame < 240; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes != 0) allocating.Add($"frame {frame}: {bytes} B");
            }
            Assert.True(allocating.Count == 0, string.Join(", ", allocating));
            // and what moves still rests on the scenery
            Assert.InRange(host.Find("Crate").Transform.Position.Y, 0.4f, 0.6f);
        });
    }

    [Fact]
    public void Scenery_that_leaves_is_forgotten_by_the_step()
    {
        using var host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            s.Create("Wall").Add<BoxCollider>();
        });
        host.Step();
        var world = PhysicsWorld.Of(host.Engine);
        var wall = host.Find("Wall");
        wall.Transform.LocalPosition = new Vector3(3, 0, 0);
        host.Step();
        Assert.Equal(1, world.MovingCount);
        wall.Destroy();
        host.Step(2);
        Assert.Equal(0, world.MovingCount);
        Assert.Equal(1, world.BodyCount);
    }
}
