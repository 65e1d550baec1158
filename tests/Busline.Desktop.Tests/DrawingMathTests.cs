/*
 * Checks drawing arithmetic that needs no open window. OnScreen places a camera, projects a world
 * point to a 1280 by 720 screen and returns the pixel, which the first two tests compare with the
 * centre at 640,360. The other two test PoseMath: Swing on a leg under a turned walker, and
 * LimbAngle at a row of times.
 */
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Engine.Core;
using Raylib_cs;

namespace Busline.Desktop.Tests;

/// <summary>The mapping from the engine's world to the screen, and the walking pose, without a window.</summary>
public class DrawingMathTests
{
    /// <summary>
    /// The point goes through ColourMath.ToDrawing and the camera through CameraFor, and the two
    /// must agree: flipping an axis in one alone would put points on the wrong side.
    /// </summary>
    private static Vector2 OnScreen(Vector3 cameraAt, Vector3 cameraEuler, Vector3 world)
    {
        var cam = new SceneObject("Camera");
        cam.Transform.LocalPosition = cameraAt;
        cam.Transform.LocalEulerAngles = cameraEuler;
        var camera = SceneRenderer.CameraFor(cam.Transform, 60f);
        return Raylib.GetWorldToScreenEx(ColourMath.ToDrawing(world), camera, 1280, 720);
    }

    [Theory]
    [InlineData(3f, 0f, 10f, 1, 0)]    // right of the camera is right on screen
    [InlineData(-3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 3f, 10f, 0, -1)]   // up is up (screen y grows downwards)
    [InlineData(0f, -3f, 10f, 0, 1)]
    public void World_axes_keep_their_sides_on_screen(float x, float y, float z, int sideX, int sideY)
    {
        var p = OnScreen(Vector3.Zero, Vector3.Zero, new Vector3(x, y, z));
        // A side of 0 means the point lies on that centre line, within one pixel.
        if (sideX != 0) Assert.Equal(sideX, Math.Sign(p.X - 640f));
        else Assert.Equal(640f, p.X, 1f);
        if (sideY != 0) Assert.Equal(sideY, Math.Sign(p.Y - 360f));
        else Assert.Equal(360f, p.Y, 1f);
    }

    [Fact]
    public void A_camera_turned_right_sees_the_road_ahead_on_its_left()
    {
        // Positive yaw turns +Z towards +X (right); what was straight ahead now lies to the left of the view.
        var ahead = OnScreen(Vector3.Zero, new Vector3(0, 30, 0), new Vector3(0, 0, 20));
        Assert.True(ahead.X < 640f, $"straight-ahead point drawn at x={ahead.X}");
        // The same 20-unit vector turned by the same yaw must land in the centre, which ties the
        // camera's turn to Transform.FromEuler.
        var rightward = OnScreen(Vector3.Zero, new Vector3(0, 30, 0), Vector3.Transform(new Vector3(0, 0, 20), Busline.Engine.Core.Transform.FromEuler(new Vector3(0, 30, 0))));
        Assert.Equal(640f, rightward.X, 1f);
    }

    [Fact]
    public void A_swinging_leg_turns_about_its_hip_towards_the_walkers_forward()
    {
        // A walker facing +X (yaw 90), the leg's origin at the hip one metre up.
        var walker = new SceneObject("Passenger");
        walker.Transform.LocalPosition = new Vector3(5, 0, 5);
        walker.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var leg = new SceneObject("LeftLeg");
        leg.Transform.SetParent(walker.Transform, false);
        leg.Transform.LocalPosition = new Vector3(0, 1, 0);

        var limbWorld = leg.Transform.WorldMatrix;
        // Swing gives a matrix for points already in world space, so hip and foot go through
        // limbWorld first. At 0.5 radians a one-metre leg moves its foot about 0.48 along X (the
        // sine) and lifts it about 0.12 (1 minus the cosine).
        var swing = PoseMath.Swing(limbWorld, -0.5f);
        var hip = Vector3.Transform(Vector3.Zero, limbWorld);
        var foot = Vector3.Transform(new Vector3(0, -1, 0), limbWorld);

        Assert.True(Vector3.Distance(hip, Vector3.Transform(hip, swing)) < 1e-4f, "the hip stays where it is");
        var swungFoot = Vector3.Transform(foot, swing);
        Assert.Equal(1f, Vector3.Distance(hip, swungFoot), 3);
        Assert.True(swungFoot.Y > foot.Y, "the foot lifts as the leg swings");
        Assert.True(MathF.Abs(swungFoot.X - foot.X) > 0.3f, "the foot moves along the walker's forward (+X)");
        Assert.Equal(foot.Z, swungFoot.Z, 3);
    }

    [Fact]
    public void Legs_swing_opposite_each_other_and_other_parts_stay_still()
    {
        for (double t = 0.05; t < 1; t += 0.1)
        {
            Assert.Equal(-PoseMath.LimbAngle("LeftLeg", t, 1f), PoseMath.LimbAngle("RightLeg", t, 1f), 5);
            Assert.Equal(0f, PoseMath.LimbAngle("Head", t, 1f));
        }
        // Backs up the loop above: an angle of 0 at every time would also satisfy the mirror
        // check.
        Assert.NotEqual(0f, PoseMath.LimbAngle("LeftLeg", 0.1, 1f));
        Assert.Equal(0f, PoseMath.LimbAngle("LeftLeg", 0.1, 0f));
    }
}
