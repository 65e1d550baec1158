/*
 * Walks an object along a path of child points with WaypointFollower and checks its position,
 * heading and finish against distance worked out from time. Walk builds a path with one corner and
 * a passenger 2 m before its first point. A second class sends a walker with a collider into a
 * trigger volume and records the events raised there.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Kit.Paths;
using static Busline.Kit.Tests.KitFixture;

namespace Busline.Kit.Tests;

public class WaypointFollowerTests
{
    /// <summary>
    /// The way is 2 m to P0, 3 m north to P1 and 4 m east to P2, 9 m in all. Enabled is set during
    /// the build, so a disabled follower is off from the first step.
    /// </summary>
    private static Engine.Hosting.HeadlessHost Walk(bool enabled)
    {
        return Host(s =>
        {
            var path = s.Create("Path");
            Child(path, "P0", new Vector3(0, 0, 0));
            Child(path, "P1", new Vector3(0, 0, 3));
            Child(path, "P2", new Vector3(4, 0, 3));
            var walker = s.Create("Passenger");
            walker.Transform.LocalPosition = new Vector3(0, 0, -2);
            var f = walker.Add<WaypointFollower>();
            f.path = path;
            f.Enabled = enabled;
        });
    }

    [Fact]
    public void It_walks_the_path_at_a_walking_pace_facing_its_way_and_stops_at_the_end()
    {
        using var host = Walk(enabled: true);
        var p = host.Find("Passenger");
        var f = p.Get<WaypointFollower>()!;
        host.Step(100);   // 2 s at 1.4 m/s: 2.8 m of the 2 m to P0 and then 3 m north
        Assert.Equal(0.8f, p.Transform.Position.Z, 1);
        Assert.Equal(0f, p.Transform.EulerAngles.Y, 0);      // facing north (+Z)
        host.Step(100);                                        // 5.6 m: round the corner, heading east
        Assert.Equal(90f, p.Transform.EulerAngles.Y, 0);
        Assert.False(f.IsFinished);
        // Now 400 steps or 8 s have passed, enough for 11.2 m at 1.4 m/s, so the 9 m are done. The
        // walker must stand exactly on the last point and stay there.
        host.Step(200);
        Assert.True(f.IsFinished);
        Assert.Equal(new Vector3(4, 0, 3), p.Transform.Position);
        host.Step(50);
        Assert.Equal(new Vector3(4, 0, 3), p.Transform.Position);
    }

    [Fact]
    public void A_disabled_follower_waits_until_it_is_switched_on()
    {
        using var host = Walk(enabled: false);
        var p = host.Find("Passenger");
        host.Step(50);
        Assert.Equal(new Vector3(0, 0, -2), p.Transform.Position);
        p.Get<WaypointFollower>()!.Enabled = true;
        host.Step(50);
        // One second at 1.4 m/s from z = -2 gives -0.6: the time spent disabled is not made up.
        Assert.Equal(-0.6f, p.Transform.Position.Z, 1);
    }
}

public class WaypointArrivalTests
{
    /// <summary>
    /// Logs trigger events in the order they arrive, so that a test can compare the whole sequence.
    /// </summary>
    private sealed class Arrivals : Engine.Core.Component
    {
        public readonly List<string> Lines = new();
        protected override void OnTriggerEnter(Engine.Physics.Collider other) => Lines.Add("enter " + other.Name);
        protected override void OnTriggerLeave(Engine.Physics.Collider other) => Lines.Add("leave " + other.Name);
    }

    [Fact]
    public void A_walker_with_a_collider_reaches_the_arrival_volume_at_the_end_of_its_path_once()
    {
        using var host = KitFixture.Host(s =>
        {
            var arrival = s.Create("Arrival");
            arrival.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 6);
            // The volume reaches from z = 5.25 to 6.75 and the path ends at 6, inside it, so the
            // walker enters and has no reason to leave.
            arrival.Add(new Engine.Physics.BoxCollider { isTrigger = true, size = new System.Numerics.Vector3(1.5f, 2, 1.5f) });
            arrival.Add<Arrivals>();
            var path = s.Create("Path");
            KitFixture.Child(path, "P0", new System.Numerics.Vector3(0, 0, 2));
            KitFixture.Child(path, "P1", new System.Numerics.Vector3(0, 0, 6));
            var walker = s.Create("Passenger");
            walker.Tag = "passengers";
            // Centred at half its height, the capsule stands with its foot at the walker's origin.
            // Neither object is given a rigid body, so the trigger has to respond to the colliders
            // alone.
            walker.Add(new Engine.Physics.CapsuleCollider { radius = 0.3f, height = 1.8f, center = new System.Numerics.Vector3(0, 0.9f, 0) });
            walker.Add(new Paths.WaypointFollower { path = path });
        });
        // The walker starts at the origin and has 6 m to go, about 4.3 s at 1.4 m/s; 300 steps
        // give it 6 s, so it also stands in the volume for a while.
        host.Step(300);
        Assert.True(host.Find("Passenger").Get<Paths.WaypointFollower>()!.IsFinished);
        // Comparing the whole list makes a repeated enter or a stray leave fail the test.
        Assert.Equal(new[] { "enter Passenger" }, host.Find("Arrival").Get<Arrivals>()!.Lines);
    }
}
