using System.Numerics;
using Busline.Game.Foundation;
using Busline.Game.Objectives;
using Busline.TestSupport;

namespace Busline.Game.Tests.Objectives;

/// <summary>The checkpoint route of Level9: gates counted once, the beach and the closed roads end the level.</summary>
public class CheckpointRouteTests : GameTestBase
{
    [Theory]
    [InlineData("/Levels/Beach", "Crash")]
    [InlineData("/Levels/SeaEdge", "Crash")]
    [InlineData("/Levels/ClosedRoads/Closed1", "levelfailed")]
    public void A_crash_zone_or_a_closed_road_stores_why_and_leaves_for_game_over(string volume, string why)
    {
        var host = Headless();
        CareerLevelHost.Start(host, 9);
        var at = host.Find(volume).Transform.Position;
        host.Put(new Vector3(at.X, 0.05f, at.Z), Quaternion.Identity);
        host.StepSeconds(1f);
        Assert.Equal(why, host.Prefs.GetString(PrefKeys.GameOver, ""));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Earning, -1));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Time, -1));
        host.StepSeconds(1f);
        Assert.Equal("Game Over", host.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void A_gate_driven_through_twice_counts_once()
    {
        var host = Headless();
        CareerLevelHost.Start(host, 9);
        var gate = host.Find("/Levels/Checkpoints/Gate1");
        var through = gate.Transform.Position + gate.Transform.Right * 2.5f;
        var counter = host.DrivenBus().Object.Child("Seat")!.Get<LookAtCheckPoint>()!;
        for (int pass = 0; pass < 2; pass++)
        {
            host.Put(new Vector3(through.X, 0.05f, through.Z), gate.Transform.Rotation);
            host.StepSeconds(0.3f);
            var away = through - gate.Transform.Forward * 30f;
            host.Put(new Vector3(away.X, 0.05f, away.Z), gate.Transform.Rotation);
            host.StepSeconds(0.3f);
        }
        Assert.Equal(1, counter.count);
        Assert.False(gate.ActiveSelf);
        Assert.Equal("Level9", host.Engine.Scenes.ActiveName);
    }
}
