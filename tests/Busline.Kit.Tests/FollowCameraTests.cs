/*
 * Drives a FollowCamera in a headless scene and checks where it ends up after a number of fixed
 * steps. Rig builds the target and the camera; a test then sets fields or feeds pointer, axis and
 * key input, calls host.Step so that the camera can react, and reads its Transform. The camera's
 * mode is a plain number: 0 stays fixed, 1 follows smoothly and 2 orbits. Input set between steps
 * takes effect in the next step, so the order of input calls and steps is part of what is tested.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Engine.UI;
using Busline.Kit.Cameras;
using Busline.Kit.Vehicles;
using static Busline.Kit.Tests.KitFixture;

namespace Busline.Kit.Tests;

public class FollowCameraTests
{
    /// <summary>
    /// The objects are made inside the callback given to Host, so they are looked up by name once
    /// the scene is loaded. The caller owns the returned host and disposes it, which the tests do
    /// with a using variable.
    /// </summary>
    private static (Engine.Hosting.HeadlessHost, SceneObject Target, FollowCamera Cam) Rig()
    {
        var host = Host(s =>
        {
            var t = s.Create("Target");
            var rb = t.Add<RigidBody>();
            // There is no ground here, so gravity would pull the target down and spoil the
            // positions compared later.
            rb.useGravity = false;
            var cam = s.Create("Main Camera").Add<FollowCamera>();
            cam.target = t;
        });
        return (host, host.Find("Target"), host.Find("Main Camera").Get<FollowCamera>()!);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(0, 1)]
    public void The_camera_button_steps_the_mode_and_wraps_orbit_back_to_follow(int from, int to)
    {
        var (host, _, cam) = Rig();
        using var _h = host;
        // Mode 0 is entered by setting the field: the three cases give 0 to 1, 1 to 2 and 2 to 1,
        // so the button does not lead back to 0.
        cam.mode = from;
        cam.CameraButtonClicked();
        Assert.Equal(to, cam.mode);
    }

    [Fact]
    public void Twice_the_button_or_the_camera_key_returns_to_smooth_follow()
    {
        var (host, _, cam) = Rig();
        using var _h = host;
        // Two clicks ending at 1 also show that a new camera starts in mode 1: from 0 or 2 they
        // would end at 2.
        cam.CameraButtonClicked();
        cam.CameraButtonClicked();
        Assert.Equal(1, cam.mode);
        // The key is held for one step and released for another. Ending at 2 means the press
        // counted once; a second count would have put the mode back to 1.
        host.Engine.Input.Press(Key.C);
        host.Step();
        host.Engine.Input.Release(Key.C);
        host.Step();
        Assert.Equal(2, cam.mode);
    }

    [Fact]
    public void Smooth_follow_starts_behind_the_target_then_lags_and_catches_up()
    {
        var (host, target, cam) = Rig();
        using var _h = host;
        host.Step();
        // The first step puts the camera exactly in place with no smoothing, hence the comparison
        // without tolerance.
        Assert.Equal(new Vector3(0, cam.height, -cam.distance), cam.Transform.Position);
        target.Transform.Position = new Vector3(0, 0, 10);
        // Kinematic, so the physics does not push the target away from the place just set by hand.
        target.Get<RigidBody>()!.isKinematic = true;
        host.Step();
        // The resting place is now Z = 10 - distance. After one step the camera must still be more
        // than 1 m short of it; the 200 steps that follow give it 4 s to arrive.
        Assert.True(cam.Transform.Position.Z < 10 - cam.distance - 1f, "it lags behind a jump");
        host.Step(200);
        Assert.Equal(10 - cam.distance, cam.Transform.Position.Z, 2);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.8f, "it looks at the target");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_velocity_following_it_swings_in_behind_the_direction_of_travel(bool followVelocity)
    {
        var (host, target, cam) = Rig();
        using var _h = host;
        cam.followVelocity = followVelocity;
        var rb = target.Get<RigidBody>()!;
        target.Transform.EulerAngles = new Vector3(0, 45, 0);   // faces north-east, moves east
        host.Step();
        rb.velocity = new Vector3(8, 0, 0);
        host.Step(150);
        var offset = cam.Transform.Position - target.Transform.Position;
        // Behind eastward travel is -X, while behind a 45 degree heading is the reversed diagonal.
        // The two differ by a dot product of about 0.71, so the 0.97 limit, roughly 14 degrees,
        // cannot accept one for the other.
        var expected = followVelocity ? -Vector3.UnitX : -Vector3.Normalize(new Vector3(1, 0, 1));
        Assert.True(Vector3.Dot(Vector3.Normalize(offset with { Y = 0 }), expected) > 0.97f, $"offset {offset}");
    }

    [Fact]
    public void Fixed_mode_leaves_the_camera_and_orbit_turns_with_the_held_pointer()
    {
        var (host, target, cam) = Rig();
        using var _h = host;
        // One step in follow mode places the camera before mode 0 freezes it there.
        host.Step();
        cam.mode = 0;
        var at = cam.Transform.Position;
        target.Transform.Position = new Vector3(30, 0, 0);
        host.Step(20);
        Assert.Equal(at, cam.Transform.Position);

        cam.CameraButtonClicked();   // 0 -> 1
        cam.CameraButtonClicked();   // 1 -> 2, orbit
        host.Step();
        var before = cam.Transform.Position;
        // The orbit's centre is lookHeight above the target, not the target's own origin, so the
        // distance is measured from that point.
        Assert.Equal(cam.orbitDistance, Vector3.Distance(before, target.Transform.Position + Vector3Axes.Up * cam.lookHeight), 2);
        // The press gets a step of its own before the axis moves, because movement read in the
        // step of the press does not turn the orbit.
        host.Engine.Input.PointerDown(new Vector2(600, 300));
        host.Step();
        host.Engine.Input.SetAxis("Mouse X", 10f);
        host.Step();
        host.Engine.Input.SetAxis("Mouse X", 0f);
        host.Engine.Input.PointerUp(new Vector2(600, 300));
        host.Step();
        // Moving over 5 m while the next check finds the same radius means the camera went round
        // the centre and not just away from it.
        Assert.True(Vector3.Distance(before, cam.Transform.Position) > 5f, "the orbit turned");
        Assert.Equal(cam.orbitDistance, Vector3.Distance(cam.Transform.Position, target.Transform.Position + Vector3Axes.Up * cam.lookHeight), 2);
    }

    [Fact]
    public void Following_a_vehicle_takes_its_view_settings_or_else_the_vehicle_itself()
    {
        var (host, target, cam) = Rig();
        using var _h = host;
        // Without a VehicleViewConfig the object itself becomes the target. Once one is added, a
        // second Follow takes lookAtPoint as target and viewDistance as distance.
        cam.Follow(target);
        Assert.Same(target, cam.target);
        var look = Child(target, "LookAt", new Vector3(0, 2, 1));
        var view = target.Add<VehicleViewConfig>();
        view.lookAtPoint = look;
        view.viewDistance = 20f;
        cam.Follow(target);
        Assert.Same(look, cam.target);
        Assert.Equal(20f, cam.distance);
    }

    [Theory]
    [InlineData(false)]   // the finger lands somewhere new: that jump is not a drag
    [InlineData(true)]    // a drag that starts on an on-screen control (a pedal, the wheel) is the control's
    public void Orbit_turns_only_with_a_drag_that_starts_off_the_controls_and_after_the_press(bool onControl)
    {
        var (host, target, cam) = Rig();
        using var _h = host;
        var canvas = host.Scene.Create("Canvas");
        canvas.Add<UiCanvas>();
        var pedal = Child(canvas, "Pedal", Vector3.Zero);
        var rect = pedal.Add<UiRect>();
        // With both anchors at zero, position and pointer can use the same numbers: (100, 600)
        // hits the pedal, and (900, 200) is more than its 120 size away on both axes.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.position = new Vector2(100, 600);
        rect.size = new Vector2(120, 120);
        pedal.Add<UiImage>();
        cam.mode = 2;
        host.Step();
        var before = cam.Transform.Position;
        var input = host.Engine.Input;
        var at = onControl ? new Vector2(100, 600) : new Vector2(900, 200);
        input.MovePointer(at);
        input.SetAxis("Mouse X", 40f);      // what the jump to the new place reads as
        input.PointerDown(at);
        host.Step();
        // Exact equality: the 40 on the axis must be ignored in the step of the press, in both
        // cases.
        Assert.Equal(before, cam.Transform.Position);
        input.SetAxis("Mouse X", 10f);       // dragging on from there
        host.Step();
        input.SetAxis("Mouse X", 0f);
        input.PointerUp(at);
        host.Step();
        Assert.Equal(!onControl, Vector3.Distance(before, cam.Transform.Position) > 5f);
    }

    [Theory]
    [InlineData(0)]   // open ground: the camera stands at its place behind
    [InlineData(1)]   // a wall between: it comes in front of the wall
    [InlineData(2)]   // a loose cone between: it looks past it
    [InlineData(3)]   // orbiting round a target by a wall: it stays on the near side
    public void The_camera_keeps_out_of_walls_but_not_out_of_cones(int obstacle)
    {
        var (host, target, cam) = Rig();
        using var _h = host;
        Ground(host.Scene);
        if (obstacle is 1 or 3)
        {
            var wall = host.Scene.Create("Wall");
            // The wall is 1 m deep around z = -6, so its near face is at -5.5, the limit used in
            // the final check.
            wall.Transform.Position = new Vector3(0, 3, -6);
            var box = wall.Add<BoxCollider>();
            box.size = new Vector3(30, 6, 1);
            box.Rebuild();
        }
        if (obstacle == 2)
        {
            var cone = host.Scene.Create("Cone");
            cone.Transform.Position = new Vector3(0, 2.6f, -5);
            cone.Add<BoxCollider>();
            // The light rigid body sets the cone apart from the wall, which has none. Without
            // gravity it keeps hanging in the line of sight.
            var rb = cone.Add<RigidBody>();
            rb.mass = 5f;
            rb.useGravity = false;
        }
        target.Transform.Position = new Vector3(0, 0.5f, 0);
        if (obstacle == 3) cam.mode = 2;
        host.Step(3);
        var p = cam.Transform.Position;
        if (obstacle is 0 or 2) Assert.Equal(-cam.distance, p.Z, 2);
        else Assert.True(p.Z > -5.5f - 0.01f && p.Z < -0.5f, $"in front of the wall: {p}");
        Assert.True(p.Y > 0.3f, $"above the ground: {p}");
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.3f, "it still looks at the target");
    }
}
