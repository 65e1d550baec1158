using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using static Busline.Engine.Tests.PhysicsFixture;

namespace Busline.Engine.Tests;

public class PhysicsQueryTests
{
    [Fact]
    public void A_ray_finds_the_nearest_solid_collider_and_honours_ignore_and_layers()
    {
        using var host = Host(s =>
        {
            Ground(s);
            var crate = Box(s, "Crate", new Vector3(0, 3, 0));
            crate.Get<RigidBody>()!.isKinematic = true;
            Trigger(s, "Zone", new Vector3(0, 6, 0), new Vector3(4, 1, 4));
            var wall = s.Create("Wall");
            wall.Transform.LocalPosition = new Vector3(10, 1, 0);
            var wc = wall.Add<BoxCollider>();
            wc.layer = 3;
        });
        var world = PhysicsWorld.Of(host.Engine);
        var down = -Vector3Axes.Up;

        Assert.True(world.RayCast(new Vector3(0, 10, 0), down, 50f, out var hit));
        Assert.Equal("Crate", hit.Collider.Name);                 // the trigger above it is not hit
        Assert.Equal(6.5f, hit.Distance, 3);
        Assert.Equal(3.5f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.Same(host.Find("Crate").Get<RigidBody>(), hit.RigidBody);

        Assert.True(world.RayCast(new Vector3(0, 10, 0), down * 7f, 50f, out hit, ignore: host.Find("Crate").Get<RigidBody>()));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Null(hit.RigidBody);

        Assert.False(world.RayCast(new Vector3(0, 10, 0), down, 5f, out _));       // too short
        Assert.True(world.RayCast(new Vector3(10, 10, 0), down, 50f, out hit));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.True(world.RayCast(new Vector3(10, 10, 0), down, 50f, out hit, layerMask: ~(1 << 3)));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.False(world.RayCast(Vector3.Zero, Vector3.Zero, 5f, out _));        // no direction, no hit
    }

    [Theory]
    [InlineData(0f, 0f)]      // the ramp's middle is half its height
    [InlineData(-1.9f, -0.95f)] // near its front edge it is near its floor
    [InlineData(1.8f, 0.9f)]
    public void A_wedge_ramp_rises_along_forward_like_the_drawn_one(float z, float surfaceY)
    {
        using var host = Host(s =>
        {
            var ramp = s.Create("Ramp");
            var m = ramp.Add<MeshCollider>();
            m.form = MeshForm.Wedge;
            m.size = new Vector3(4, 2, 4);
        });
        Assert.True(PhysicsWorld.Of(host.Engine).RayCast(new Vector3(0.3f, 5, z), -Vector3Axes.Up, 20f, out var hit));
        Assert.Equal(surfaceY, hit.Point.Y, 2);
    }

    [Fact]
    public void A_triangle_list_collider_holds_up_a_falling_ball()
    {
        using var host = Host(s =>
        {
            var floor = s.Create("Floor");
            var m = floor.Add<MeshCollider>();
            m.vertices = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) };
            m.triangles = new[] { 0, 2, 1, 0, 3, 2 };
            var ball = s.Create("Ball");
            ball.Transform.LocalPosition = new Vector3(0.3f, 3, 0.2f);
            ball.Add<SphereCollider>().radius = 0.5f;
            ball.Add<RigidBody>();
        });
        host.Step(150);
        Assert.InRange(host.Find("Ball").Transform.Position.Y, 0.45f, 0.52f);
    }
}

public class MeshColliderErrorTests
{
    [Fact]
    public void A_triangle_index_past_the_vertices_is_reported_and_the_scene_goes_on()
    {
        using var host = PhysicsFixture.Host(s =>
        {
            var bad = s.Create("Broken");
            bad.Add(new MeshCollider { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, triangles = new[] { 0, 1, 7 } });
        });
        host.Step(3);
        Assert.Contains(host.LogLines.Lines, l => l.Contains("triangle index 7 is outside the 3 vertices"));
        Assert.Contains(host.LogLines.Lines, l => l.Contains("has no triangles"));
    }
}
