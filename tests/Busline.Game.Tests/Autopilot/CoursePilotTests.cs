/*
 * Drives a bus along a FixtureCourse in a headless host and checks its accuracy, its stops and the
 * way a run ends. Ground prepares the scene and the bus; each test then builds a plan from the
 * same start and gives it to Autodrive.Run, whose callback steps the host. The plan reads position
 * and clock through delegates, so it follows the live simulation.
 */
using System.Numerics;
using Busline.Engine.Hosting;
using Busline.Game.Autopilot;
using Busline.Game.Foundation;
using Busline.Game.Vehicle;
using Busline.TestSupport;

namespace Busline.Game.Tests.Autopilot;

/// <summary>The autopilot drives real buses with real physics over open ground, with the player's controls only.</summary>
public class CoursePilotTests : GameTestBase
{
    private HeadlessHost Ground(int busNumber, Vector3 at)
    {
        // the test track's ground is 2 km across and flat far from its ramps and cones
        var host = Headless();
        host.Prefs.SetInt(PrefKeys.SelectedBus, busNumber);
        host.FrameTime = 1f / 60f;
        host.Load("TestTrack");
        host.Step();
        var bus = host.Find("VehicleManager").Get<VehicleManager>()!.m_currentVehicle!;
        bus.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        bus.ResetVehicle();
        // At 60 frames a second this is 1.5 s for the bus to settle after being placed.
        host.Step(90);
        return host;
    }

    [Theory]
    [InlineData(1)]   // the city bus
    [InlineData(2)]   // the articulated bus: longest, slowest to turn
    [InlineData(6)]   // the minibus: light and quick
    public void Drives_the_course_on_its_line_and_stands_on_each_stand(int busNumber)
    {
        var start = new Vector3(-300, 0.05f, -900);
        var host = Ground(busNumber, start);
        var manager = host.Find("VehicleManager").Get<VehicleManager>()!;
        var bus = manager.m_currentVehicle!;
        // Built after Ground returns, because the constructor reads the clock as the start of the
        // course time.
        var plan = new FixtureCourse(new Vector3(start.X, 0, start.Z), () => bus.Transform.Position, () => (float)host.Engine.Clock.Time);
        var pilot = new CoursePilot(host.Engine, plan);
        float worst = 0f, fastest = 0f;
        var result = Autodrive.Run(host.Engine, pilot, () =>
        {
            host.Step();
            // The first 5 units of progress are left out, so only deviation after pulling away
            // counts, to either side.
            if (pilot.Driver is { } d && d.Progress > 5f) worst = MathF.Max(worst, MathF.Abs(d.CrossTrack));
            fastest = MathF.Max(fastest, bus.Speed);
        }, host.FrameTime, 120f);

        Assert.True(result.Ok, result.Message);
        // Order matters and repeats fail: with the default radii the stands are points 6 and 33.
        Assert.Equal(new[] { plan.FirstStand, plan.LastStand }, plan.Stands.Select(s => s.Index));
        Assert.All(plan.Stands, s => Assert.InRange(s.Miss, 0f, 1.5f));
        Assert.InRange(worst, 0f, 1.2f);
        Assert.InRange(fastest, 8f, 20f);
        // the bus was driven through the shared input, the one the on-screen controls use
        Assert.Same(bus, manager.m_commonInput!.target);
        Assert.InRange(result.GameSeconds, 15f, 60f);
    }

    [Fact]
    public void Gives_up_with_a_reason_when_a_wall_blocks_the_road()
    {
        var start = new Vector3(-300, 0.05f, -900);
        var host = Ground(1, start);
        var wall = host.Scene.Create("Wall");
        // Centred 30 m ahead and 1 m thick, the wall stands well before the first stand at 58 m.
        wall.Transform.Position = new Vector3(start.X, 1.5f, start.Z + 30f);
        wall.Add<Busline.Engine.Physics.BoxCollider>().size = new Vector3(30, 3, 1);
        var bus = host.Find("VehicleManager").Get<VehicleManager>()!.m_currentVehicle!;
        var plan = new FixtureCourse(new Vector3(start.X, 0, start.Z), () => bus.Transform.Position, () => (float)host.Engine.Clock.Time);

        var result = Autodrive.Run(host.Engine, plan, () => host.Step(), host.FrameTime, 120f);

        Assert.False(result.Ok);
        // Giving up must come from the lack of progress, not from the 120 s limit.
        Assert.False(result.TimedOut);
        Assert.Contains("stuck", result.Message);
    }

    [Fact]
    public void Runs_out_of_time_as_a_failure_that_says_so()
    {
        var start = new Vector3(-300, 0.05f, -900);
        var host = Ground(1, start);
        var bus = host.Find("VehicleManager").Get<VehicleManager>()!.m_currentVehicle!;
        var plan = new FixtureCourse(new Vector3(start.X, 0, start.Z), () => bus.Transform.Position, () => (float)host.Engine.Clock.Time);

        // The course is about 200 m long, so 5 s cannot be enough even at 20 m/s.
        var result = Autodrive.Run(host.Engine, plan, () => host.Step(), host.FrameTime, 5f);

        Assert.Equal(CourseOutcome.Failed, result.Outcome);
        Assert.True(result.TimedOut);
        Assert.Contains("not finished after 5 s", result.Message);
    }
}
