using System.Diagnostics;
using Busline.Engine.Hosting;
using System.Globalization;
using Busline.Desktop.Window;
using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;

namespace Busline.Desktop.Cli;

/// <summary>
/// `busline bench`: per scene the load time, frames per second and bytes allocated per frame once the
/// scene is steady (after a warm-up). Headless by default; with --window each frame is also drawn.
/// </summary>
public static class BenchCommand
{
    private const int WarmUpFrames = 120;

    public static int Run(CliOptions o, TextWriter output, TextWriter errors)
    {
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        using var engine = Boot.CreateEngine(new MemoryPreferenceBackend(), log);
        var scenes = o.BenchScenes.Count > 0 ? o.BenchScenes : engine.Scenes.BuildList;
        foreach (var s in scenes)
            if (engine.Scenes.IndexOf(s) < 0)
            {
                errors.WriteLine($"busline: unknown scene \"{s}\". The build list has: {string.Join(", ", engine.Scenes.BuildList)}.");
                return CommandLine.Usage;
            }

        GameWindow? window = null;
        if (o.Window)
        {
            try { window = new GameWindow(engine, Boot.ContentFolder, vsync: false, title: "Busline bench"); }
            catch (InvalidOperationException ex)
            {
                errors.WriteLine($"busline: cannot open the window: {ex.Message}");
                return CommandLine.Failed;
            }
        }

        try
        {
            output.WriteLine(window != null
                ? $"Frame benchmark, drawn in a {engine.ScreenWidth}x{engine.ScreenHeight} window, {o.Frames} frames of 1/60 s per scene after {WarmUpFrames} warm-up frames."
                : $"Headless frame benchmark, {o.Frames} frames of 1/60 s per scene after {WarmUpFrames} warm-up frames.");
            output.WriteLine(window != null
                ? $"{"scene",-28} {"load ms",9} {"fps",9} {"bytes/frame",12} {"of which drawing",17} {"draw calls",11}"
                : $"{"scene",-28} {"load ms",9} {"fps",9} {"bytes/frame",12}");
            bool failed = false;
            foreach (var scene in scenes)
            {
                var r = Measure(engine, window, scene, o.Frames, o.BenchPress, out var pressFailed);
                if (pressFailed != null)
                {
                    failed = true;
                    output.WriteLine($"{scene,-28} {o.BenchPress} could not be pressed: {pressFailed}");
                    continue;
                }
                if (r == null)
                {
                    failed = true;
                    output.WriteLine($"{scene,-28} did not load: {memory.LinesAt(LogLevel.Error).LastOrDefault()}");
                    continue;
                }
                var (load, fps, perFrame, drawing) = r.Value;
                var line = string.Create(CultureInfo.InvariantCulture, $"{scene,-28} {load,9:0.0} {fps,9:0} {perFrame,12:0.0}");
                if (window != null) line += string.Create(CultureInfo.InvariantCulture, $" {drawing,17:0.0} {window.SceneRenderer.LastDrawCalls,11}");
                output.WriteLine(line);
            }
            return failed ? CommandLine.Failed : CommandLine.Ok;
        }
        finally { window?.Dispose(); }
    }

    private static (double LoadMs, double Fps, double BytesPerFrame, double DrawBytesPerFrame)? Measure(GameEngine engine, GameWindow? window, string scene, int frames, string? press, out string? pressFailed)
    {
        const float dt = 1f / 60f;
        pressFailed = null;
        var sw = Stopwatch.StartNew();
        if (!engine.LoadNow(scene)) return null;
        var loadMs = sw.Elapsed.TotalMilliseconds;
        if (press != null)
        {
            Step(engine, window, dt);
            pressFailed = PointerClick.On(engine, press, () => Step(engine, window, dt));
            if (pressFailed != null) return null;
        }
        for (int i = 0; i < WarmUpFrames; i++) Step(engine, window, dt);

        long drawBytes = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < frames; i++)
        {
            Step(engine, window, dt);
            if (window != null) drawBytes += window.LastDrawAllocatedBytes;
        }
        var seconds = sw.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (loadMs, frames / Math.Max(seconds, 1e-9), (double)bytes / frames, (double)drawBytes / frames);
    }

    private static void Step(GameEngine engine, GameWindow? window, float dt)
    {
        if (window != null) window.Frame(dt);
        else engine.RunFrame(dt);
    }
}
