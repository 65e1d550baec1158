/*
 * Turns the on-screen steering wheel with a simulated finger and checks its angle, its picture and
 * the steering it sends to the vehicle input. Rig builds a level with the wheel at a known place
 * on the canvas; Drag moves the pointer to offsets from its centre, one frame for each. The wheel
 * works from the change between the last finger angle and the new one, so the order of the drags
 * matters and each expected number builds on the one before. A full lock of 200 degrees is sent as
 * a steering value of 1.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.Vehicle;
using static Busline.Game.Tests.Vehicle.VehicleFixture;
using Busline.TestSupport;

namespace Busline.Game.Tests.Vehicle;

public class SteeringWheelTests : GameTestBase
{
    // A 200 x 200 wheel centred at (300, 500) on a 1280 x 720 canvas at scale 1.
    private static readonly Vector2 Centre = new(300, 500);

    /// <summary>
    /// The anchors are at zero, so the position counts from the canvas corner and the centre lands
    /// at (300, 500). The wheel sends its steering to the object set as InputController, here the
    /// level's VehicleManager.
    /// </summary>
    private static Engine.Hosting.HeadlessHost Rig(float frame = 1f / 60f)
    {
        var host = Level(1, s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<UiCanvas>();
            var wheel = new SceneObject("Wheel");
            wheel.Transform.SetParent(canvas.Transform, keepWorld: false);
            var rect = wheel.Add<UiRect>();
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.position = Centre;
            rect.size = new Vector2(200, 200);
            var img = wheel.Add<UiImage>();
            var sw = wheel.Add<SteeringWheel>();
            sw.UI_Element = img;
            sw.InputController = s.FindPath("/VehicleManager");
        }, selectedBus: 1);
        host.FrameTime = frame;
        return host;
    }

    private static SteeringWheel Wheel(Engine.Hosting.HeadlessHost h) => h.Find("/Canvas/Wheel").Get<SteeringWheel>()!;

    /// <summary>
    /// Takes offsets from the wheel's centre, with y pointing down, so (0, -80) is the top. Press
    /// the pointer first; this only moves it.
    /// </summary>
    private static void Drag(Engine.Hosting.HeadlessHost h, params Vector2[] offsets)
    {
        foreach (var o in offsets) { h.Engine.Input.MovePointer(Centre + o); h.Step(); }
    }

    [Fact]
    public void The_centre_is_the_middle_of_the_wheel_on_screen_and_the_finger_angle_is_measured_from_up()
    {
        using var host = Rig();
        var w = Wheel(host);
        Assert.Equal(Centre, w.centerPoint);
        Assert.Equal(0f, w.FingerAngle(Centre + new Vector2(0, -50)), 3);
        Assert.Equal(90f, w.FingerAngle(Centre + new Vector2(50, 0)), 3);
        // The angle has no sign: left and right both give 90. Which way the wheel turns must
        // therefore come from the side of the centre the finger is on.
        Assert.Equal(90f, w.FingerAngle(Centre + new Vector2(-50, 0)), 3);
        Assert.Equal(180f, w.FingerAngle(Centre + new Vector2(0, 50)), 3);
    }

    [Fact]
    public void Turning_clockwise_adds_the_angle_and_the_wheel_stops_at_its_limit()
    {
        using var host = Rig();
        var w = Wheel(host);
        // Pressing at the top makes 0 the angle that the first drag is measured from.
        host.Engine.Input.PointerDown(Centre + new Vector2(0, -80));
        host.Step();
        Assert.True(w.wheelBeingHeld);
        Drag(host, new Vector2(80, 0));
        Assert.Equal(90f, w.wheelAngle, 2);
        Drag(host, new Vector2(0.5f, 80));                 // just right of the bottom
        // The finger angle is 180 - atan(0.5 / 80) = 179.64, and the wheel has gained 179.64 - 90
        // on top of its 90.
        Assert.Equal(179.64f, w.wheelAngle, 1);
        Drag(host, new Vector2(-80, 0));                   // past the bottom, now left of centre
        // On the left side a falling finger angle means clockwise, so 179.64 - 90 = 89.64 is
        // added. That would make 269.28, and the limit holds it at 200.
        Assert.Equal(200f, w.wheelAngle, 2);
        Assert.Equal(1f, w.GetClampedValue());
        Assert.Equal(1f, host.SharedInput().MySteerInput);   // sent by name every frame
        Drag(host, new Vector2(-0.5f, 80));                // back anticlockwise on the left, 9 to 6 o'clock
        // Counted back from the limit and not from the unclamped sum: 200 - 89.64 = 110.36.
        Assert.Equal(110.36f, w.wheelAngle, 1);
    }

    [Fact]
    public void A_drag_near_the_centre_does_not_turn_but_the_next_is_measured_from_it()
    {
        using var host = Rig();
        var w = Wheel(host);
        host.Engine.Input.PointerDown(Centre + new Vector2(0, -80));
        host.Step();
        Drag(host, new Vector2(10, 10));                     // 14 px from the centre, angle 135
        Assert.Equal(0f, w.wheelAngle, 3);
        // The finger angle is remembered although the wheel stays still; otherwise the next drag
        // would be measured from the top and give +90 instead of -45.
        Assert.Equal(135f, w.wheelPrevAngle, 2);
        Drag(host, new Vector2(80, 0));                      // 90 now, right of centre: 90 - 135
        Assert.Equal(-45f, w.wheelAngle, 2);
    }

    [Fact]
    public void Let_go_at_150_degrees_it_springs_back_to_0_in_three_quarters_of_a_second()
    {
        using var host = Rig(1f / 60f);
        var w = Wheel(host);
        var input = host.SharedInput();
        host.Engine.Input.PointerDown(Centre + new Vector2(0, -80));
        host.Step();
        Drag(host, new Vector2(80, 0), new Vector2(0, 80));  // 180
        // Set by hand after the drag so that the way back starts from a round number.
        w.wheelAngle = 150f;
        host.Engine.Input.PointerUp(Centre + new Vector2(0, 80));
        host.Step();
        Assert.False(w.wheelBeingHeld);
        // 150 / 200 = 0.75. In the frame of the release the wheel has not yet begun to spring
        // back.
        Assert.Equal(0.75f, input.MySteerInput, 3);
        float last = 0.75f;
        // The wheel returns 200 degrees a second, 3.33 a frame. After 44 frames about 3.3 degrees
        // are left, so the steering must still be above zero and smaller each time.
        for (int i = 0; i < 44; i++)
        {
            host.Step();
            Assert.True(input.MySteerInput < last && input.MySteerInput > 0f, $"frame {i}: {input.MySteerInput}");
            last = input.MySteerInput;
        }
        host.Step();   // 45 frames = 0.75 s
        // The last step lands on exactly 0 and does not swing past it.
        Assert.Equal(0f, w.wheelAngle);
        Assert.Equal(0f, input.MySteerInput);
        Assert.Equal(0f, host.Find("/Canvas/Wheel").Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void The_wheel_graphic_turns_clockwise_with_the_angle()
    {
        using var host = Rig();
        var w = Wheel(host);
        // Marked as held so that the wheel does not spring back before the angle is read.
        w.wheelBeingHeld = true;
        w.wheelAngle = 30f;
        host.Step();
        // Clockwise is negative about Z, so 30 degrees read back as 360 - 30 = 330; the steering
        // sent is 30 / 200 = 0.15.
        Assert.Equal(330f, host.Find("/Canvas/Wheel").Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.15f, host.SharedInput().MySteerInput, 4);
    }
}
