/*
 * Measures layout and hit testing in a large scene without a window. Setup builds the scene in
 * code, loads it, steps once and gathers the rectangles under the canvas into a list. Each run of
 * Frame reads that list and does one hit test, so it relies on Setup having run and on the tree
 * staying unchanged.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.UI;

namespace Busline.Bench;

/// <summary>
/// The UI's share of a frame in a level: a city of 20,000 objects and a HUD canvas of 200 buttons, each
/// with a label. Per frame: the canvases in order, every widget's window rectangle (as the drawing asks for
/// them) and one hit test under the pointer.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class UiLayoutBench
{
    private HeadlessHost _host = null!;
    private readonly List<UiRect> _rects = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.ForCode(("City", scene =>
        {
            // 200 blocks with 99 pieces each make 200 * 100 = 20,000 objects, none given a UI
            // component.
            for (int b = 0; b < 200; b++)
            {
                var block = scene.Create("Block" + b);
                for (int i = 0; i < 99; i++) new SceneObject("Piece" + i).Transform.SetParent(block.Transform);
            }
            var canvas = scene.Create("Canvas");
            canvas.Add<UiCanvas>();
            var hud = new SceneObject("Hud");
            hud.Transform.SetParent(canvas.Transform);
            var hudRect = hud.Add<UiRect>();
            hudRect.anchorMin = Vector2.Zero;
            hudRect.anchorMax = Vector2.One;
            hudRect.size = Vector2.Zero;
            for (int i = 0; i < 200; i++)
            {
                var button = new SceneObject("Button" + i);
                button.Transform.SetParent(hud.Transform);
                var r = button.Add<UiRect>();
                r.anchorMin = r.anchorMax = new Vector2(0f, 0f);
                // Twenty buttons to a row, 60 apart and 50 wide, leaving gaps of 10. Button 110
                // lands at (640, 340), close to the point that Frame tests.
                r.position = new Vector2(40 + 60 * (i % 20), 40 + 60 * (i / 20));
                r.size = new Vector2(50, 50);
                button.Add<UiImage>();
                button.Add<UiButton>();
                var label = new SceneObject("Label");
                label.Transform.SetParent(button.Transform);
                var lr = label.Add<UiRect>();
                lr.anchorMin = Vector2.Zero;
                lr.anchorMax = Vector2.One;
                lr.size = Vector2.Zero;
                label.Add<UiText>().text = "B" + i;
            }
        }));
        _host.Load("City");
        _host.Step();
        // Gathered once here, after the load, so the tree search stays out of the measured time.
        _host.Engine.FindPath("/Canvas")!.FindAllInChildren(_rects);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float Frame()
    {
        var ui = _host.Engine.Ui;
        // Summing the results and returning them keeps the JIT from dropping the reads as unused
        // work.
        float sum = 0f;
        var canvases = ui.Canvases();
        for (int c = 0; c < canvases.Count; c++)
            for (int i = 0; i < _rects.Count; i++) sum += _rects[i].ScreenRect.X;
        sum += ui.HitTest(new Vector2(645, 345)) != null ? 1f : 0f;
        return sum;
    }
}
