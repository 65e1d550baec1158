using System.Numerics;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.Objectives;
using static Busline.Game.Tests.Objectives.StuntFixture;
using Busline.Game.Tests.Vehicle;
using Busline.TestSupport;

namespace Busline.Game.Tests.Objectives;

/// <summary>Footballs and barriers met by a real bus under the real physics.</summary>
public class ScoreAndBarrierTests : GameTestBase
{
    [Fact]
    public void Each_ball_scores_ten_once_flies_off_and_bursts_where_it_was_touched()
    {
        using var host = Course((s, gear) =>
        {
            for (int i = 0; i < 3; i++) Ball(s, "Ball" + i, new Vector3(0, 0.6f, 20 + 15 * i));
            var anim = s.Create("Plus10");
            anim.SetActive(false);
            var burst = s.Create("Burst");
            burst.Add<ParticleBurst>();
            var points = gear.Add<GetPoints>();
            points.animscore = anim;
            points.footballParticle = burst;
        });
        var points = GetPoints.instance!;
        Assert.Same(host.Find("/Cars/Bus1/StuntGear").Get<GetPoints>(), points);
        Assert.Equal(0, points.score);
        // The gear's own box sits 0.1 m inside the shell, where the shell is.
        var box = host.Find("/Cars/Bus1/StuntGear").Get<BoxCollider>()!;
        Assert.True(Vector3.Distance(new Vector3(2.3f, 2.4f, 10.8f), box.size) < 1e-4f, $"box {box.size}");
        Assert.Equal(1.9f, box.center.Y, 4);

        var bus = host.Bus();
        host.SharedInput().SetRaceInput(1f);
        Assert.True(host.StepUntil(() => points.score > 0, 900));
        Assert.Equal(10, points.score);
        Assert.True(host.Find("/Plus10").ActiveSelf);
        Assert.True(host.Find("/Burst").Get<ParticleBurst>()!.IsPlaying);
        Assert.Equal(20f, host.Find("/Burst").Transform.Position.Z, 0.5f);
        var first = host.Find("/Ball0");
        var ball = first.Get<RigidBody>()!;
        Assert.True(ball.IsDynamic);
        Assert.Equal("Untagged", first.Tag);
        host.Step(5);
        // it flies off ahead of the bus and upwards, instead of being shoved along
        Assert.True(Vector3.Dot(ball.velocity, bus.Transform.Forward) > 1.3f * bus.Speed, $"ball {ball.velocity}, bus {bus.Speed:F1} m/s");
        Assert.True(ball.velocity.Y > 2f);
        Assert.True(first.Transform.Position.Y > 1f);

        host.DriveTo(60f);
        Assert.Equal(30, points.score);
        Assert.True(host.Logged("10") && host.Logged("20") && host.Logged("30"));

        // A ball already scored and put back in the way of the bus scores nothing more.

        var again = host.Find("/Ball2");
        again.Get<RigidBody>()!.isKinematic = true;
        again.Transform.Position = bus.Transform.Position + bus.Transform.Forward * 9f + new Vector3(0, 0.6f, 0);
        host.DriveTo(bus.Transform.Position.Z + 14f);
        Assert.Equal(30, points.score);

        host.StepSeconds(1.2f);
        Assert.False(host.Find("/Plus10").ActiveSelf);   // the "+10" goes a second after the last ball
    }

    [Fact]
    public void A_barrier_tips_over_once_and_the_bus_drives_through_it()
    {
        using var host = Course((s, gear) =>
        {
            Barrier(s, "Barrier", new Vector3(0, 0.5f, 25));
            gear.Add<BreakBarriersScript>();
        });
        var barrier = host.Find("/Barrier");
        var bus = host.Bus();
        host.DriveTo(23.5f);
        float before = bus.Speed;
        host.DriveTo(40f);
        Assert.True(barrier.Get<RigidBody>()!.IsDynamic);
        Assert.Equal("Untagged", barrier.Tag);
        Assert.Single(host.LogLines.Lines, l => l.Contains("breeeeaaaaaak"));
        Assert.True(bus.Transform.Position.Z > 40f, "the bus is not stopped by the barrier");
        Assert.True(bus.Transform.Up.Y > 0.97f, "the bus stays on its wheels");
        Assert.True(bus.Speed > 0.6f * before, $"speed {before:F1} -> {bus.Speed:F1}");

        // Put back in the way, the loose barrier is pushed aside without breaking a second time.
        barrier.Transform.Position = bus.Transform.Position + bus.Transform.Forward * 10f + new Vector3(0, 0.5f, 0);
        host.DriveTo(bus.Transform.Position.Z + 16f);
        Assert.Single(host.LogLines.Lines, l => l.Contains("breeeeaaaaaak"));
    }
}
