/*
 * Runs small scenery scripts, such as flashing lights, slow motion, a turntable, a billboard and a
 * pointer-driven spin, frame by frame in a headless host. Scene only loads the world, so each test
 * counts its own frames from the first Step. The expected values depend on the fixed frame time of
 * 0.01 s or on the bare number of frames.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.Effects;
using Busline.TestSupport;

namespace Busline.Game.Tests.Effects;

/// <summary>The scenery effects in small scenes built in code, 1/100 s a frame so the light timings fall on frames.</summary>
public class SceneryEffectTests : GameTestBase
{
    /// <summary>
    /// No frame has run yet when the host is returned.
    /// </summary>
    private HeadlessHost Scene(Action<Scene> build)
    {
        var host = Own(HeadlessHost.ForCode(("E", s => { s.Create("Camera").Add<CameraView>(); build(s); })));
        host.FrameTime = 0.01f;
        host.Load("E");
        return host;
    }

    [Fact]
    public void The_lights_flash_blue_twice_then_red_twice_each_second_never_together_and_freeze_when_paused()
    {
        var host = Scene(s =>
        {
            var car = s.Create("Car");
            var h = car.Add<LensFlayerHandlerScript>();
            h.car1BL = s.Create("Blue").Add<LensFlare>();
            h.car1RL = s.Create("Red").Add<LensFlare>();
        });
        var lights = host.Find("Car").Get<LensFlayerHandlerScript>()!;
        var pattern = new System.Text.StringBuilder();
        host.Step();
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            bool b = lights.car1BL!.Enabled, r = lights.car1RL!.Enabled;
            Assert.False(b && r, "never both on");
            // Samples fall on i = 2, 7, 12 and so on, the middle of each five-frame slot, so a
            // light that switches a frame early or late does not change the pattern. The 200
            // frames give 40 letters, 20 for each second.
            if (i % 5 == 2) pattern.Append(b ? 'B' : r ? 'R' : '.');
        }
        // sampled every 0.05 s: two blue flashes, two red, and the same again a second later
        var p = pattern.ToString();
        // Comparing the halves shows the period is one second. Red is blanked out in the next
        // check, which looks only at when blue is lit.
        Assert.Equal(p[..20], p[20..]);
        Assert.Equal("BB..BB......", p[..12].Replace("R", "."));
        Assert.Contains("RR..RR", p);

        bool blue = lights.car1BL!.Enabled, red = lights.car1RL!.Enabled;
        // Frames are still stepped at a time scale of 0, and both lights must keep the state read
        // just before.
        host.Engine.Clock.TimeScale = 0f;
        host.Step(100);
        Assert.Equal((blue, red), (lights.car1BL.Enabled, lights.car1RL.Enabled));
    }

    [Fact]
    public void Slow_motion_is_back_at_half_speed_the_frame_after_a_resume()
    {
        // The script turns a time scale of 1 into 0.5 but has to leave 0 alone, or it would undo a
        // pause.
        var host = Scene(s => s.Create("Slow").Add<slowmotiontest>());
        host.Step(2);
        Assert.Equal(0.5f, host.Engine.Clock.TimeScale);
        host.Engine.Clock.TimeScale = 0f;                // a pause is left alone
        host.Step(3);
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
        host.Engine.Clock.TimeScale = 1f;                // something resumes at normal speed
        host.Step();
        Assert.Equal(0.5f, host.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 45f)]
    public void The_turntable_turns_by_its_speed_each_frame(float speed, float after30)
    {
        var host = Scene(s => s.Create("Table").Add<carrotation>().movingspeed = speed);
        var table = host.Find("Table");
        // The speed is degrees per frame, not per second: 30 frames at 1.5 give 45, while 0.3 s at
        // 1.5 a second would give only 0.45.
        host.Step(30);
        Assert.Equal(after30, table.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void A_billboard_is_turned_as_the_camera_is()
    {
        var host = Scene(s => s.Create("Sign").Add<BillBoard>());
        var cam = host.Find("Camera");
        cam.Transform.LocalEulerAngles = new Vector3(10, 70, 0);
        host.Step(2);
        // The sign takes over the camera's rotation rather than looking at its position. A
        // quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped; 0.9999 allows about 1.6 degrees.
        var d = Quaternion.Dot(cam.Transform.Rotation, host.Find("Sign").Transform.Rotation);
        Assert.True(MathF.Abs(d) > 0.9999f);
    }

    [Fact]
    public void The_pointer_spins_the_rigid_body_the_other_way_and_logs_each_frame()
    {
        var host = Scene(s =>
        {
            var g = s.Create("Floor");
            g.Add<BoxCollider>().size = new Vector3(50, 1, 50);
            g.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            var o = s.Create("Bus");
            o.Transform.LocalPosition = new Vector3(0, 1, 0);
            o.Add<BoxCollider>().size = Vector3.One;
            o.Add<RigidBody>().mass = 100;
            o.Add<Rotater>().rotationSpeed = 200f;
        });
        var spin = host.Find("Bus").Get<Rotater>()!;
        host.Step(2);
        // The axis is logged each frame, so "0" lines exist before the pointer moves; they are
        // counted here as the baseline.
        int lines = host.LogLines.Lines.Count(l => l == "0");
        host.Engine.Input.SetAxis("Mouse X", 3f);
        host.Step();
        Assert.True(spin.rigid!.angularVelocity.Y < 0f, "moving right spins it about the downward axis");
        host.Engine.Input.SetAxis("Mouse X", 0f);
        // With the axis back at 0 the spin has to stop within three frames, and these add exactly
        // three "0" lines; the frame at 3 adds a "3" instead.
        host.Step(3);
        Assert.Equal(0f, spin.rigid.angularVelocity.Y, 3);
        Assert.Contains("3", host.LogLines.Lines);
        Assert.Equal(lines + 3, host.LogLines.Lines.Count(l => l == "0"));
    }
}
