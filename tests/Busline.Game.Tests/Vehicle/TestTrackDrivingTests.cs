/*
 * Puts a chosen bus on the test track, holds the pedals down and measures what the physics makes
 * of it: speed, distance, tilt, cornering and wheel contact. Most tests call Track to load the
 * scene, then Place to set the bus down and let it settle, then Hold and Let around a loop of
 * steps. The limits are ranges wide enough for all six buses, and several tests print the measured
 * figures for use when tuning. Every step is 0.02 s, so 50 frames make a second. Other tests cover
 * the chase camera, the on-screen controls and the repeatability of a drive.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Game.Foundation;
using Busline.Game.Vehicle;
using Busline.Kit.Vehicles;
using Busline.TestSupport;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Vehicle;

/// <summary>Drives every bus of the real test track with the on-screen pedals, headless, one frame per fixed step.</summary>
public class TestTrackDrivingTests(ITestOutputHelper output) : GameTestBase
{
    /// <summary>
    /// Writes down trigger events in the order they come, with the name of the other collider. Put
    /// on both the gate and the bus, it shows the same passage from either side.
    /// </summary>
    private sealed class GateLog : Component
    {
        public readonly List<string> Lines = new();
        protected override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);
        protected override void OnTriggerLeave(Collider other) => Lines.Add("leave " + other.Name);
    }

    /// <summary>
    /// The bus number must be stored before the scene loads, since the choice is made while
    /// loading. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Track(int busNumber)
    {
        var host = GameBoot.Headless();
        host.Prefs.SetInt(PrefKeys.SelectedBus, busNumber);
        host.FrameTime = 0.02f;
        host.Load("TestTrack");
        host.Step();
        return host;
    }

    /// <summary>
    /// Moves the driven bus facing along +Z, resets it, and gives it 75 frames (1.5 s) to settle on
    /// its wheels. Tests read their starting values only after this.
    /// </summary>
    private static RaycastVehicle Place(HeadlessHost host, Vector3 at)
    {
        var bus = host.Find("VehicleManager").Get<VehicleManager>()!.m_currentVehicle!;
        bus.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        bus.ResetVehicle();
        host.Step(75);
        return bus;
    }

    /// <summary>Bus numbers 1 to 6, each a child of "Cars" on the track.</summary>
    public static TheoryData<int> EveryBus => new() { 1, 2, 3, 4, 5, 6 };

    /// <summary>
    /// Puts the pointer down on the middle of the control and leaves it there, so the pedal stays
    /// pressed through all steps until Let is called.
    /// </summary>
    private static void Hold(HeadlessHost host, string pedal) => host.Engine.Input.PointerDown(host.Engine.Ui.CenterOf(host.Find(pedal)));
    /// <summary>
    /// The extra step lets the pedal see the release; without it the next Hold would follow before
    /// the first pedal was let go.
    /// </summary>
    private static void Let(HeadlessHost host) { host.Engine.Input.PointerUp(host.Engine.Input.PointerPosition); host.Step(); }

    /// <summary>
    /// The height of the sideways unit vector is the sine of the roll. Rounding can push it just
    /// past 1, where Asin gives NaN, hence the clamp. The sign is dropped, so left and right count
    /// alike.
    /// </summary>
    private static float Roll(Transform t) => MathF.Abs(MathF.Asin(Math.Clamp(t.Right.Y, -1f, 1f))) * 180f / MathF.PI;

    [Theory]
    [MemberData(nameof(EveryBus))]
    public void Each_bus_accelerates_tops_out_stops_reverses_and_circles_upright(int busNumber)
    {
        using var host = Track(busNumber);
        // Bus numbers start at 1 and children at 0, so bus 3 is child 2.
        Assert.Same(host.Find("/Cars").Child(busNumber - 1), host.Find("VehicleManager").Get<VehicleManager>()!.m_currentVehicle!.Object);
        var bus = Place(host, new Vector3(-300, 0.05f, -900));
        var t = bus.Transform;
        Assert.Equal(bus.WheelCount, bus.WheelsOnGround);
        Assert.InRange(MathF.Abs(bus.Speed), 0f, 0.05f);

        Hold(host, "/Canvas/Accelerator");
        // -1 means that 10 m/s has not been reached; otherwise this is the frame at which it was,
        // 0.02 s each.
        int to10 = -1;
        float top = 0f;
        for (int i = 0; i < 1500; i++)
        {
            host.Step();
            if (to10 < 0 && bus.Speed >= 10f) to10 = i;
            top = MathF.Max(top, bus.Speed);
        }
        Let(host);
        Assert.True(to10 > 0, "reaches 10 m/s");
        // For a top speed of 25 m/s the bus must reach between 21.25 and 25.5; for slow buses the
        // floor is 15.
        Assert.InRange(top, MathF.Max(15f, 0.85f * bus.topSpeed), 1.02f * bus.topSpeed);
        // The speed is also written to the preferences, so the stored value must follow the bus to
        // one decimal.
        Assert.Equal(bus.Speed, host.Prefs.GetFloat("BusSpeed"), 1);

        Hold(host, "/Canvas/Brake");
        var from = t.Position;
        float fromSpeed = bus.Speed;
        int stopSteps = 0;
        // The limit of 1500 frames (30 s) keeps a bus that does not stop from hanging the test.
        while (bus.Speed > 0.1f && stopSteps < 1500) { host.Step(); stopSteps++; }
        float stopDistance = Vector3.Distance(from, t.Position);
        Assert.InRange(stopDistance, 15f, 70f);
        // Checked while the brake is still held, as the rear light shines for braking.
        Assert.True(host.Find("/Cars").Child(busNumber - 1).Child("body")!.Child("BackLightFlare")!.Get<Engine.Rendering.LensFlare>()!.Enabled);
        host.Step(400);                                   // the same pedal now reverses
        float reverse = bus.Speed;
        Let(host);
        // Backwards is negative, so the bounds swap: for a reverse top speed of 4 the bus must do
        // between -4.2 and -3.2.
        Assert.InRange(reverse, -1.05f * bus.reverseTopSpeed, -0.8f * bus.reverseTopSpeed);
        Assert.InRange(bus.reverseTopSpeed, 2.5f, 4.5f);   // a bus backs up at walking-to-jogging pace

        host.Engine.Input.SetAxis("Horizontal", 1f);      // keyboard steering through the same input
        Hold(host, "/Canvas/Accelerator");
        float maxRoll = 0f, turned = 0f, maxG = 0f, maxLean = 0f;
        var last = t.Forward;
        var shell = bus.Object.Child("body")!.Transform;
        for (int i = 0; i < 2000; i++)
        {
            host.Step();
            var f = t.Forward;
            // The signed angle about the vertical between the last heading and this one. Taken per
            // frame it stays small, so the sum can run past 360 degrees where a single heading
            // would wrap around.
            float yawRate = MathF.Atan2(Vector3.Cross(last, f).Y, Vector3.Dot(last, f));
            turned += yawRate * 180f / MathF.PI;
            last = f;
            // The first 6 s are the start into the circle and are left out of the peak values.
            if (i > 300)
            {
                maxRoll = MathF.Max(maxRoll, Roll(t));
                // The division by 0.02 turns radians per frame into radians per second. For
                // example, 5 m/s at 0.01 rad a frame is 5 x 0.5 = 2.5 m/s², about 0.25 g.
                maxG = MathF.Max(maxG, MathF.Abs(bus.Speed * yawRate / 0.02f) / 9.81f);   // v·ω, measured from the heading
                // The shell's up vector against the chassis' right vector gives the lean of the
                // shell relative to the chassis, so the roll of the whole bus does not enter into
                // it.
                maxLean = MathF.Max(maxLean, MathF.Abs(MathF.Asin(Math.Clamp(Vector3.Dot(shell.Up, t.Right), -1f, 1f))) * 180f / MathF.PI);
            }
        }
        float circleG = MathF.Abs(bus.Speed * bus.Body!.angularVelocity.Y) / 9.81f;
        Let(host);
        host.Engine.Input.SetAxis("Horizontal", 0f);
        output.WriteLine($"bus {busNumber} {bus.Object.Name}: 0-10 m/s {to10 * 0.02f:F1} s, top {top:F1} m/s, stop from {fromSpeed:F1} m/s in {stopDistance:F1} m ({stopSteps * 0.02f:F1} s), reverse {reverse:F1} m/s, circle at {bus.Speed:F1} m/s ({circleG:F2} g, most {maxG:F2} g) turned {turned:F0}°, max roll {maxRoll:F2}°, body lean {maxLean:F1}°");
        Assert.True(turned > 360f, $"turned {turned}°");   // at least one full circle at full lock
        Assert.InRange(maxG, 0.2f, 0.6f);                 // it corners, but like a heavy bus
        Assert.InRange(maxLean, 1f, 5f);                  // the shell leans visibly, and no further
        // The bus is turning right, so a shell leaning outwards tips to the left, and its up
        // vector points away from the chassis' right.
        Assert.True(Vector3.Dot(shell.Up, t.Right) < 0f, "the shell leans out of the turn");
        Assert.InRange(maxRoll, 0f, 8f);
        // 0.98 is the cosine of about 11.5 degrees, the most the bus may be tilted in any
        // direction at the end.
        Assert.True(t.Up.Y > 0.98f);
        Assert.Equal(bus.WheelCount, bus.WheelsOnGround);
    }

    [Theory]
    [MemberData(nameof(EveryBus))]
    public void Each_bus_drives_through_the_gate_with_one_enter_and_one_leave(int busNumber)
    {
        using var host = Track(busNumber);
        var gate = host.Find("/Track/Gate");
        var gateLog = gate.Add<GateLog>();
        var bus = Place(host, new Vector3(60, 0.05f, 5));
        // Added after the bus has settled, so only the drive through the gate is logged. The
        // collider is on the child "body", yet the events also reach this log on the bus itself.
        var busLog = bus.Object.Add<GateLog>();
        Hold(host, "/Canvas/Accelerator");
        host.Step(400);
        Let(host);
        Assert.True(bus.Transform.Position.Z > 60f);
        // Comparing the whole list also rules out repeated events, such as one per wheel or a
        // second entry while passing.
        Assert.Equal(new[] { "enter body", "leave body" }, gateLog.Lines);
        Assert.Equal(new[] { "enter Gate", "leave Gate" }, busLog.Lines);
    }

    [Theory]
    [MemberData(nameof(EveryBus))]
    public void Each_bus_climbs_the_ramp_and_lands_the_jump_on_its_wheels(int busNumber)
    {
        using var host = Track(busNumber);
        var bus = Place(host, new Vector3(0, 0.05f, 10));
        var t = bus.Transform;
        Hold(host, "/Canvas/Accelerator");
        float peak = 0f, worstTilt = 0f;
        bool airborne = false;
        for (int i = 0; i < 900; i++)
        {
            host.Step();
            peak = MathF.Max(peak, t.Position.Y);
            // One frame without any wheel on the ground is enough to count as having jumped.
            if (bus.WheelsOnGround == 0) airborne = true;
            // The tilt is watched only beyond z 110, so the climb and take-off do not count. The
            // larger of roll and pitch is kept, pitch being taken from the height of the forward
            // vector.
            if (t.Position.Z > 110f) worstTilt = MathF.Max(worstTilt, MathF.Max(Roll(t), MathF.Abs(MathF.Asin(Math.Clamp(t.Forward.Y, -1f, 1f))) * 180f / MathF.PI));
        }
        Let(host);
        output.WriteLine($"bus {busNumber} {bus.Object.Name}: peak {peak:F2} m, airborne {airborne}, worst tilt after landing {worstTilt:F1}°, now z {t.Position.Z:F0} at {bus.Speed:F1} m/s");
        Assert.True(peak > 2f, $"peak {peak}");
        Assert.True(airborne, "it leaves the ground off the end of the ramp");
        Assert.True(t.Position.Z > 140f, $"only reached z {t.Position.Z}");
        Assert.True(t.Up.Y > 0.98f);
        Assert.InRange(worstTilt, 0f, 8f);
        Assert.Equal(bus.WheelCount, bus.WheelsOnGround);
        Assert.True(bus.Speed > 8f);
    }

    [Theory]
    [MemberData(nameof(EveryBus))]
    public void Each_bus_climbs_a_long_15_degree_slope_from_rest(int busNumber)
    {
        using var host = Track(busNumber);
        var slope = host.Scene.Create("Slope");
        slope.Transform.Position = new Vector3(-300, 4f, -835);   // 30 m long, 8 m high: 15 degrees, foot at z -850
        // atan(8.04 / 30) is 15 degrees. With its centre at 4 m the wedge reaches down to y -0.02,
        // so its foot sits just under the road and leaves no step.
        slope.Add(new MeshCollider { form = MeshForm.Wedge, size = new Vector3(10, 8.04f, 30) });
        // The bus starts 6 m before the foot of the slope, measured from its own origin.
        var bus = Place(host, new Vector3(-300, 0.05f, -856));
        Hold(host, "/Canvas/Accelerator");
        float best = 0f;
        // Ends as soon as 5 m of the 8 m are climbed, so the bus does not drive off the top; 25 s
        // without reaching that counts as stalled.
        for (int i = 0; i < 1250 && best < 5f; i++)
        {
            host.Step();
            best = MathF.Max(best, bus.Transform.Position.Y);
        }
        output.WriteLine($"bus {busNumber} {bus.Object.Name}: climbed to {best:F1} m at {bus.Speed:F1} m/s");
        Assert.True(best >= 5f, $"stalled at {best:F2} m");
        Assert.True(bus.Speed > 1f);
    }

    [Fact]
    public void A_gate_post_stops_a_bus_instead_of_being_driven_through()
    {
        using var host = Track(1);
        // Shifted 4.2 m sideways from the gate's middle, which puts a post in the bus's path
        // instead of the opening.
        var bus = Place(host, new Vector3(60 - 4.2f, 0.05f, 20));
        Hold(host, "/Canvas/Accelerator");
        host.Step(400);
        Let(host);
        Assert.True(bus.Transform.Position.Z < 40f, $"drove through the post to z {bus.Transform.Position.Z}");
    }

    [Theory]
    [MemberData(nameof(EveryBus))]
    public void The_chase_camera_stands_clear_behind_and_above_each_bus(int busNumber)
    {
        using var host = Track(busNumber);
        var shell = host.Find("/Cars").Child(busNumber - 1).Child("body")!.Get<BoxCollider>()!;
        var cam = host.Find("Main Camera").Get<Kit.Cameras.FollowCamera>()!;
        // Both are measured from the bus's origin: a 12 m body centred 0.5 m forward ends 5.5 m
        // behind it. The camera distance is measured against that, so long and short buses share
        // one range.
        float rear = shell.size.Z / 2f - shell.center.Z, roof = shell.center.Y + shell.size.Y / 2f;
        Assert.InRange(cam.distance - rear, 4f, 9f);       // neither on the bumper nor lost behind it
        Assert.True(cam.height > roof + 1f, $"camera at {cam.height} m looks into a {roof} m roof");
    }

    [Fact]
    public void A_kinematic_bus_does_not_move_under_the_pedal()
    {
        using var host = Track(1);
        var bus = Place(host, new Vector3(-300, 0.05f, -900));
        // Switched only after settling, so the position taken next is the one that must stay
        // exactly the same.
        bus.Get<RigidBody>()!.isKinematic = true;
        var at = bus.Transform.Position;
        Hold(host, "/Canvas/Accelerator");
        host.Step(300);
        Assert.Equal(at, bus.Transform.Position);
        // The stored speed must be zero too, so the displays do not show a bus that drives on the
        // spot.
        Assert.Equal(0f, host.Prefs.GetFloat("BusSpeed"));
    }

    [Fact]
    public void The_same_scripted_drive_twice_gives_the_same_positions_step_by_step()
    {
        // Each call loads its own host and disposes it at the end, so the second drive starts
        // afresh. It runs 10 s of full throttle, then 8 s of braking and reversing, with steering
        // to both sides.
        List<Vector3> Drive()
        {
            using var host = Track(3);
            var input = host.Find("VehicleManager").Get<VehicleStandardInput>()!;
            var bus = host.Find("VehicleManager").Get<VehicleManager>()!.m_currentVehicle!;
            var trace = new List<Vector3>();
            for (int i = 0; i < 900; i++)
            {
                input.SetRaceInput(i < 500 ? 1f : -1f);
                input.SetSteerInput(i > 150 && i < 400 ? 0.6f : -0.2f);
                host.Step();
                trace.Add(bus.Transform.Position);
                // A cone is recorded as well, so a difference in another body's motion is noticed
                // even if the bus is unaffected. This gives two entries per step, hence the i / 2
                // in the message.
                trace.Add(host.Find("/Cones/Cone1").Transform.Position);
            }
            return trace;
        }
        var a = Drive();
        var b = Drive();
        // Compared without a tolerance: the smallest difference would grow over the steps, and the
        // first one found names the step where the drives part.
        for (int i = 0; i < a.Count; i++) Assert.True(a[i] == b[i], $"step {i / 2}: {a[i]} vs {b[i]}");
    }

    [Fact]
    public void The_track_shows_the_controls_and_the_panel_switches_to_the_wheel()
    {
        using var host = Track(1);
        foreach (var path in new[] { "/Canvas/Accelerator", "/Canvas/Brake", "/Canvas/SteerButtons/SteerLeft", "/Canvas/CameraButton", "/Canvas/ResetButton" })
            Assert.True(host.Find(path).ActiveInHierarchy, path);
        Assert.False(host.Find("/Canvas/Wheel").ActiveSelf);
        // One press swaps the steering buttons for the wheel, so exactly one of the two is
        // switched on.
        host.Click("/Canvas/SchemeButton");
        host.Step();
        Assert.True(host.Find("/Canvas/Wheel").ActiveSelf);
        Assert.False(host.Find("/Canvas/SteerButtons").ActiveSelf);
        host.Click("/Canvas/CameraButton");
        Assert.Equal(2, host.Find("Main Camera").Get<Kit.Cameras.FollowCamera>()!.mode);
        host.Step(30);
        Assert.Equal("Bus 1: CityBus", host.Find("/Canvas/BusName").Get<Engine.UI.UiText>()!.text);
        host.Click("/Canvas/DoorsButton");
        host.Step(60);
        Assert.True(host.Find("/Cars/CityBus").Get<VehicleDoors>()!.IsOpen);
        // The button may act on the driven bus only; the doors of another bus on the track must
        // stay shut.
        Assert.False(host.Find("/Cars/Coach").Get<VehicleDoors>()!.IsOpen);
    }
}
