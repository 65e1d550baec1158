using System.Numerics;
using Busline.Desktop.Cli;
using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.TestSupport;

namespace Busline.Desktop.Tests;

/// <summary>The bench's physics floor holds the same bodies as the scene it copies, and they behave.</summary>
[Collection(GameTestBase.Collection)]
public class BarePhysicsTests : GameTestBase
{
    private GameEngine Loaded(string scene)
    {
        var engine = Own(Boot.CreateEngine(new MemoryPreferenceBackend(), new Log()));
        ScaleScenes.Join(engine);
        Assert.True(engine.LoadNow(scene), scene);
        return engine;
    }

    [Fact]
    public void Still_pieces_and_the_ground_become_static_boxes_and_nothing_moves()
    {
        using var floor = BarePhysics.FromScene(Loaded("Scale1000Still"));
        Assert.Equal(1001, floor.StillBoxes);
        Assert.Equal(0, floor.MovingBodies);
        Assert.Equal(0, floor.Skipped);
    }

    [Fact]
    public void The_buses_stand_on_their_wheel_rays_and_drive_off()
    {
        var engine = Loaded("Scale50Buses");
        using var floor = BarePhysics.FromScene(engine);
        Assert.Equal(50, floor.MovingBodies);
        Assert.Equal(50, floor.CarCount);
        Assert.Equal(200, floor.Wheels);
        var start = Enumerable.Range(0, floor.CarCount).Select(floor.CarPosition).ToArray();
        for (int i = 0; i < 180; i++) floor.Frame(1f / 60f);
        for (int i = 0; i < floor.CarCount; i++)
        {
            var p = floor.CarPosition(i);
            // the centre of mass rides about a metre up on the springs: not sunk, not thrown
            Assert.InRange(p.Y, 0.6f, 2f);
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(start[i].X, start[i].Z)) > 3f, $"bus {i} drove from {start[i]} to {p}");
        }
    }
}

/// <summary>The drawing floor in a real window (the built program as a child process, like the other window tests).</summary>
public class BenchFloorWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("busline-floor-");

    public void Dispose() => _dir.Delete(true);

    [SkippableFact]
    public void The_windowed_bench_draws_each_scene_again_with_bare_calls_and_prints_the_ratio()
    {
        Skip.IfNot(Busline.Desktop.Window.GameWindow.HasDisplay(out var why), why);
        var (code, output) = BuslineProcess.Run(_dir.FullName, new[] { "bench", "Showcase", "--window", "--floor", "--frames", "10", "--warmup", "0.1" });
        Assert.True(code == 0, output);
        var row = output.Split('\n').Single(l => l.TrimStart('~').StartsWith("Showcase ", StringComparison.Ordinal));
        var cells = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // the game's nine columns (the last is the 3D scale), then the floor's us/frame, spread, ratio and draw calls
        Assert.Equal(13, cells.Length);
        var floor = cells.Skip(9).Select(c => double.Parse(c, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(floor[0] > 0 && floor[2] > 0 && floor[3] >= 1, row);
    }
}
