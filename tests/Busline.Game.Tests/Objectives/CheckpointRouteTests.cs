/*
 * Loads Level9 on the headless host and checks its route rules by placing the bus where it is
 * needed instead of driving it there. Two tests open the level through CareerLevelHost.Start,
 * which writes the prefs, loads the scene and clicks the dialog away; the dialog test writes the
 * prefs itself so that the dialog stays open. Outcomes are read back from the stored prefs, the
 * active scene, the gate counter and the clock.
 */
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
        // Only X and Z come from the volume; Put adds 0.1 m, so the bus is dropped from 0.15 m
        // whatever height the volume has.
        host.Put(new Vector3(at.X, 0.05f, at.Z), Quaternion.Identity);
        host.StepSeconds(1f);
        Assert.Equal(why, host.Prefs.GetString(PrefKeys.GameOver, ""));
        // The fallback of -1 makes a missing entry fail: the zero must really have been stored.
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
            // Backing off 30 m takes the bus out of the gate, so the second pass is a new arrival
            // and not one long stay.
            var away = through - gate.Transform.Forward * 30f;
            host.Put(new Vector3(away.X, 0.05f, away.Z), gate.Transform.Rotation);
            host.StepSeconds(0.3f);
        }
        Assert.Equal(1, counter.count);
        Assert.False(gate.ActiveSelf);
        Assert.Equal("Level9", host.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_level_stands_still_behind_its_objective_dialog_until_start()
    {
        var host = Headless();
        host.FrameTime = 1f / 60f;
        host.Prefs.SetInt(PrefKeys.SelectedMode, 2);
        host.Prefs.SetInt(PrefKeys.SelectedBus, 1);
        host.Prefs.SetInt(PrefKeys.CurrentLevel, 9);
        host.Load("Level9");
        host.Step(5);
        var bus = host.DrivenBus();
        var at = bus.Transform.Position;
        // The key stays down for the whole two seconds, so the pedal input is there and only the
        // stopped clock keeps the bus in place.
        host.Engine.Input.Press(Engine.Input.Key.Up);
        host.StepSeconds(2f);
        host.Engine.Input.Release(Engine.Input.Key.Up);
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
        Assert.True(Vector3.Distance(at, bus.Transform.Position) < 0.05f, $"the bus moved {Vector3.Distance(at, bus.Transform.Position):0.00} m behind the dialog");
        host.Click("/LevelUI/Canvas/Objective/Panel/Start");
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
    }
}
