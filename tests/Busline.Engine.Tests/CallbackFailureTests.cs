/*
 * Checks that an exception from an overlay or an event listener is logged once and does not stop
 * the engine. The theory loads scene A, hooks in one failing callback, and drives three rounds of
 * taps, overlay collection and, for the scene listener, scene changes. The log must then hold a
 * single error, however often the callback threw.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.UI;

namespace Busline.Engine.Tests;

/// <summary>Callbacks that are not a component's fail like a component's hook does: one report with the stack, and the game goes on.</summary>
public class CallbackFailureTests
{
    /// <summary>
    /// Shows that frames went on: OnFrame has to run even though a callback failed in the same
    /// frame.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    private sealed class BrokenOverlay : IPointerOverlay, IOverlaySource
    {
        public bool Covers(Vector2 p) => throw new InvalidOperationException("overlay broke");
        public void PointerDown(Vector2 p) { }
        public void PointerUp(Vector2 p) { }
        public void Emit(List<OverlayItem> into, int w, int h) => throw new InvalidOperationException("overlay broke");
    }

    /// <summary>
    /// Named methods rather than lambdas, because the expected reports contain their names.
    /// </summary>
    private static void Broken() => throw new InvalidOperationException("listener broke");
    private static void BrokenScene(Scene _) => throw new InvalidOperationException("listener broke");

    [Theory]
    [InlineData("pointer overlay", "BrokenOverlay.pointer failed: InvalidOperationException: overlay broke")]
    [InlineData("drawn overlay", "BrokenOverlay.overlay failed: InvalidOperationException: overlay broke")]
    [InlineData("frame listener", "CallbackFailureTests.Broken.frame start failed: InvalidOperationException: listener broke")]
    [InlineData("scene listener", "CallbackFailureTests.BrokenScene.scene change failed: InvalidOperationException: listener broke")]
    public void A_failing_callback_is_reported_once_with_its_stack_and_the_frames_go_on(string kind, string report)
    {
        Counter? counter = null;
        using var host = HeadlessHost.ForCode(("A", s => counter = s.Create("C").Add<Counter>()), ("B", _ => { }));
        host.Load("A");
        var overlay = new BrokenOverlay();
        switch (kind)
        {
            case "pointer overlay": host.Engine.Ui.AddOverlay(overlay); break;
            case "drawn overlay": host.Engine.Ui.AddOverlaySource(overlay); break;
            case "frame listener": host.Engine.FrameStarting += Broken; break;
            // Added after A was loaded, so the first failure comes with the first load inside the
            // loop.
            case "scene listener": host.Engine.SceneChanged += BrokenScene; break;
        }
        for (int i = 0; i < 3; i++)
        {
            host.Tap(new Vector2(100, 100));
            host.Engine.Ui.CollectOverlays();
            // Goes to B, A and B again: three scene changes, three exceptions, one report.
            if (kind == "scene listener") host.Load(i % 2 == 0 ? "B" : "A");
        }
        var error = Assert.Single(host.LogLines.LinesAt(LogLevel.Error));
        Assert.StartsWith(report, error);
        Assert.Contains("\n   at ", error);
        // Three taps make six frames, two for each tap. Scene changes replace the counter's scene,
        // so that case leaves the count out.
        if (kind != "scene listener") Assert.Equal(6, counter!.Frames);
    }
}
