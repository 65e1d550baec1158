/*
 * Checks how WaypointFollower walks an object along the children of a path object, using small
 * scenes built in code on a headless host. The first class covers pace, facing, the stop at the
 * end and late enabling; the second checks that a walker sets off a trigger volume on arrival. The
 * third covers loops without length and extreme speeds, both while running and through
 * SceneChecker, which reports such settings from scene data. Expected positions follow from 1.4
 * m/s and 0.02 s a step, or 0.028 m per step.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Kit.Paths;
using static Busline.Kit.Tests.KitFixture;

namespace Busline.Kit.Tests;

public class WaypointFollowerTests
{
    /// <summary>
    /// The walker starts 2 m before P0, and the legs after it are 3 m north and 4 m east, 9 m in
    /// all or about 322 steps. The enabled flag is set while the scene is built, before any step
    /// runs.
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
        // 400 steps would cover 11.2 m, more than the 9 m there are. The exact comparison below
        // therefore also shows that the walker lands on the last point without overshooting.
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
        // One second of walking from -2 gives -2 + 1.4 = -0.6. Had the disabled second counted as
        // well, the walker would be at 0.8.
        Assert.Equal(-0.6f, p.Transform.Position.Z, 1);
    }
}

public class WaypointArrivalTests
{
    /// <summary>
    /// Records enter and leave calls in one list, so a repeated or unexpected call shows up as well
    /// as a missing one.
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
            // The box reaches from z 5.25 to 6.75 around the path's last point, so the walker
            // stops inside it and should cause no leave call.
            arrival.Add(new Engine.Physics.BoxCollider { isTrigger = true, size = new System.Numerics.Vector3(1.5f, 2, 1.5f) });
            arrival.Add<Arrivals>();
            var path = s.Create("Path");
            KitFixture.Child(path, "P0", new System.Numerics.Vector3(0, 0, 2));
            KitFixture.Child(path, "P1", new System.Numerics.Vector3(0, 0, 6));
            var walker = s.Create("Passenger");
            walker.Tag = "passengers";
            // The centre is half the height, which puts the capsule's foot at the walker's own
            // position. The test adds no rigid body to the walker.
            walker.Add(new Engine.Physics.CapsuleCollider { radius = 0.3f, height = 1.8f, center = new System.Numerics.Vector3(0, 0.9f, 0) });
            walker.Add(new Paths.WaypointFollower { path = path });
        });
        // Six seconds allow 8.4 m for a path that ends at z 6; the steps left over are spent
        // standing in the box, where a second enter would be caught.
        host.Step(300);
        Assert.True(host.Find("Passenger").Get<Paths.WaypointFollower>()!.IsFinished);
        Assert.Equal(new[] { "enter Passenger" }, host.Find("Arrival").Get<Arrivals>()!.Lines);
    }
}

/// <summary>Looping paths that cannot be walked, and speeds no walker has: each frame still ends.</summary>
public class WaypointLoopTests
{
    /// <summary>
    /// Builds a looping walker that starts 2 m south of the origin, with one path child for each
    /// point in array order.
    /// </summary>
    private static Engine.Hosting.HeadlessHost Loop(Vector3[] points, float speed)
    {
        return Host(s =>
        {
            var path = s.Create("Path");
            for (int i = 0; i < points.Length; i++) Child(path, "P" + i, points[i]);
            var walker = s.Create("Passenger");
            walker.Transform.LocalPosition = new Vector3(0, 0, -2);
            walker.Add(new WaypointFollower { path = path, loop = true, speed = speed });
        });
    }

    /// <summary>
    /// Covers a single point, several points in one place, and a speed that overshoots by far. A
    /// lap of zero length uses up no distance, so a follower that kept lapping to spend its step
    /// would never end the frame.
    /// </summary>
    [Theory]
    [InlineData(1, 1.4f)]
    [InlineData(3, 1.4f)]
    [InlineData(1, 1e30f)]
    public void A_loop_with_no_length_is_walked_to_its_point_and_finished_with_one_warning(int points, float speed)
    {
        using var host = Loop(Enumerable.Repeat(new Vector3(2, 0, 2), points).ToArray(), speed);
        // The point is about 4.47 m away, some 160 steps at 1.4 m/s. The remaining steps would
        // show a warning that is repeated each frame.
        host.Step(200);
        var f = host.Find("Passenger").Get<WaypointFollower>()!;
        Assert.True(f.IsFinished);
        Assert.Equal(new Vector3(2, 0, 2), host.Find("Passenger").Transform.Position);
        Assert.Single(host.LogLines.Lines, l => l.Contains("loops over a path with no length"));
    }

    [Theory]
    [InlineData(1e30f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_speed_no_walker_has_still_ends_the_frame_on_the_path(float speed)
    {
        using var host = Loop(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(4, 0, 4) }, speed);
        // Getting past this call is part of the test: a frame that lapped the 13.7 m loop until
        // the distance was spent would not return.
        host.Step(20);
        var at = host.Find("Passenger").Transform.Position;
        Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Z), $"{at}");
        Assert.False(host.Find("Passenger").Get<WaypointFollower>()!.IsFinished);
    }

    /// <summary>
    /// A null problem means the scene must pass. A single point is accepted without loop, since the
    /// walker just goes there and finishes.
    /// </summary>
    [Theory]
    [InlineData("[ [2, 0, 2] ]", true, "1.4", "loops over a path with no length (1 point(s) in one place): it would stop at once")]
    [InlineData("[ [2, 0, 2], [2, 0, 2] ]", true, "1.4", "loops over a path with no length (2 point(s) in one place): it would stop at once")]
    [InlineData("[ [2, 0, 2] ]", false, "1.4", null)]
    [InlineData("[ [0, 0, 0], [0, 0, 4] ]", true, "-1", "speed -1 is not a walking speed (a finite number of metres per second, 0 or more)")]
    [InlineData("[ [0, 0, 0], [0, 0, 4] ]", true, "1.4", null)]
    public void The_scene_check_names_a_path_that_cannot_be_walked(string points, bool loop, string speed, string? problem)
    {
        // Turns each coordinate array into a child object named P0, P1 and so on. With two dollar
        // signs, double braces are the holes and single braces are plain JSON.
        var children = string.Join(", ", System.Text.Json.JsonDocument.Parse(points).RootElement.EnumerateArray()
            .Select((p, i) => $$"""{ "name": "P{{i}}", "position": {{p.GetRawText()}} }"""));
        // The speed is pasted as raw text and so becomes a JSON number. The walker is inactive,
        // which shows that the check covers inactive objects too.
        using var content = new Busline.TestSupport.TempContent("T").Scene("T", $$"""
            { "objects": [ { "name": "Path", "children": [ {{children}} ] },
              { "name": "Walker", "active": false, "components": [ { "type": "WaypointFollower", "path": "/Path", "loop": {{(loop ? "true" : "false")}}, "speed": {{speed}} } ] } ] }
            """);
        var problems = Engine.Data.SceneChecker.CheckAll(content.Root, content.Types);
        if (problem == null) Assert.Empty(problems);
        else Assert.Equal(new[] { "T: /Walker (WaypointFollower): " + problem }, problems);
    }
}
