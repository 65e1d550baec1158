using System.Diagnostics;
using Busline.Engine.Hosting;
using System.Globalization;
using Busline.Desktop.Window;
using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.Data;
using Busline.Engine.Prefs;

namespace Busline.Desktop.Cli;

/// <summary>
/// `busline bench`: per scene the load time, then the time a frame takes once the scene is steady, in rounds
/// with their spread, and the bytes allocated per frame on every thread. Headless by default; with --window
/// each frame is also drawn. --scale adds generated scenes of growing size (see <see cref="ScaleScenes"/>).
/// The preferences are kept in a file of the bench's own, removed at the end.
/// </summary>
public static class BenchCommand
{

    private const int ChunkFrames = 60, Rounds = 5, FreshChunks = 10;
    private const double SettleMinSeconds = 1.5, SettleMaxSeconds = 5.0, SettleAgreement = 0.05;

    /// <summary>What one scene measured.</summary>
    /// <summary>What one scene measured. <see cref="TimeStopped"/>: time ran after the press but stood still when the rounds began.</summary>
    private readonly record struct Figures(double LoadMs, double MedianMicros, double SpreadPercent, double BytesPerFrame, double DrawBytesPerFrame, bool Settled, string? LeftFor, bool TimeStopped);

    public static int Run(CliOptions o, TextWriter output, TextWriter errors)
    {
        // The game's own store, as a first-time player has it: a preference file in a folder of its own, so its
        // saves and the writer thread that makes them are part of what the frames cost.
        var folder = Directory.CreateTempSubdirectory("busline-bench-");
        try { return Run(o, output, errors, Path.Combine(folder.FullName, "prefs.json")); }
        finally
        {
            try { folder.Delete(recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { errors.WriteLine($"busline: could not remove {folder.FullName}: {ex.Message}"); }
        }
    }

    private static int Run(CliOptions o, TextWriter output, TextWriter errors, string prefsFile)
    {
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        using var engine = Boot.CreateEngine(new FilePreferenceBackend(prefsFile, log), log);
        var scenes = new List<string>(o.BenchScenes.Count > 0 ? o.BenchScenes : engine.Scenes.BuildList);
        foreach (var s in scenes)
            if (engine.Scenes.IndexOf(s) < 0 && !(o.BenchScale && ScaleScenes.Names.Contains(s)))
            {
                errors.WriteLine($"busline: unknown scene \"{s}\". The build list has: {string.Join(", ", engine.Scenes.BuildList)}.");
                return CommandLine.Usage;
            }
        if (o.BenchScale)
        {
            ScaleScenes.Join(engine);
            // Named ones alone when some are named (bench Scale20000Particles --scale), else all of them.
            if (!scenes.Any(ScaleScenes.Names.Contains))
                foreach (var n in ScaleScenes.Names) scenes.Add(n);
        }

        GameWindow? window = null;
        if (o.Window)
        {
            try { window = new GameWindow(engine, Boot.ContentFolder, vsync: false, title: "Busline bench", renderScale: o.RenderScale); }
            catch (InvalidOperationException ex)
            {
                errors.WriteLine($"busline: cannot open the window: {ex.Message}");
                return CommandLine.Failed;
            }
        }

        try
        {
            string warm = o.BenchWarmUp is { } w ? string.Create(CultureInfo.InvariantCulture, $"a warm-up of {w:0.##} s") : "a warm-up until the frame time settles";
            output.WriteLine(window != null
                ? $"Frame benchmark, drawn in a {engine.ScreenWidth}x{engine.ScreenHeight} window: {o.Frames} frames of 1/60 s per scene in {Rounds} rounds after {warm}."
                : $"Headless frame benchmark: {o.Frames} frames of 1/60 s per scene in {Rounds} rounds after {warm}.");
            output.WriteLine("Times are the median of the rounds; spread is (slowest - fastest) / median; bytes are counted on every thread; ~ marks a scene whose frame time or allocation never settled.");
            output.WriteLine(window != null
                ? $"{"scene",-28} {"load ms",9} {"us/frame",10} {"spread %",9} {"fps",9} {"bytes/frame",12} {"of which drawing",17} {"draw calls",11} {"3D scale",9}"
                  + (o.BenchFloor ? $" {"floor us",10} {"spread %",9} {"x floor",8} {"floor draws",12}" : "")
                : $"{"scene",-28} {"load ms",9} {"us/frame",10} {"spread %",9} {"fps",9} {"bytes/frame",12}"
                  + (o.BenchFloor ? $" {"floor us",10} {"spread %",9} {"x floor",8}" : ""));
            if (o.BenchFloor)
                output.WriteLine(window != null
                    ? "floor: the scene's box colliders and wheel rays stepped by the solver alone, and its meshes drawn by bare draw calls, timed the same way; x floor is the game's frame over it."
                    : "floor: the scene's box colliders and wheel rays stepped by the solver alone, timed the same way; x floor is the game's frame over it.");
            bool failed = false;
            int pressed = 0, notPressed = 0;
            var floorNotes = new List<string>();
            // Every scene at each asked-for 3D scale in turn (in the window), so they are compared under the same load.
            var scales = window != null && o.RenderScales.Count > 0 ? o.RenderScales : new[] { window?.RenderScale ?? 1f };
            foreach (var scene in scenes)
            foreach (var renderScale in scales)
            {
                if (window != null) window.RenderScale = renderScale;
                var cleared = LeftBehind.Clear(engine, () => Step(engine, window, 1f / 60f));
                if (cleared != null) output.WriteLine($"  before {scene} the bench {cleared} (left so by an earlier scene).");
                var r = Measure(engine, window, scene, o.Frames, o.BenchPress, o.BenchWarmUp, out var pressFailed);
                if (r == null)
                {
                    failed = true;
                    output.WriteLine($"{scene,-28} did not load: {memory.LinesAt(LogLevel.Error).LastOrDefault()}");
                    continue;
                }
                if (o.BenchPress != null)
                {
                    if (pressFailed == null) pressed++;
                    else notPressed++;
                }
                var f = r.Value;
                string name = (pressFailed != null ? "!" : "") + (f.Settled ? "" : "~") + scene;
                var line = string.Create(CultureInfo.InvariantCulture,
                    $"{name,-28} {f.LoadMs,9:0.0} {f.MedianMicros,10:0.0} {f.SpreadPercent,9:0.0} {1e6 / Math.Max(f.MedianMicros, 1e-6),9:0} {f.BytesPerFrame,12:0.0}");
                if (window != null) line += string.Create(CultureInfo.InvariantCulture, $" {f.DrawBytesPerFrame,17:0.0} {window.SceneRenderer.LastDrawCalls,11} {window.RenderScale,9:0.###}");
                if (o.BenchFloor) line += Floor(engine, window, o, f.MedianMicros, scene, floorNotes);
                output.WriteLine(line);
                if (pressFailed != null) output.WriteLine($"  {o.BenchPress} could not be pressed on {scene} ({pressFailed}): measured as it stands.");
                if (f.LeftFor != null) output.WriteLine($"  {scene} went on to {f.LeftFor} by itself while it was measured: the figures include that load.");
                if (f.TimeStopped) output.WriteLine($"  {scene}'s time stood still when the rounds began (a level stops it behind its result dialog): the figures are of the stopped scene.");
            }
            // A target that no scene had is a wrong command line; one that only some scenes have is a whole-list run.
            if (o.BenchPress != null && pressed == 0 && notPressed > 0) failed = true;
            if (o.BenchPress != null && notPressed > 0)
                output.WriteLine($"{o.BenchPress} was pressed on {pressed} of {pressed + notPressed} scenes; ! marks those measured as they stand.");
            foreach (var note in floorNotes) output.WriteLine(note);
            if (window != null) WriteModelLoads(output, window.SceneRenderer.ModelLoadTimes);
            return failed ? CommandLine.Failed : CommandLine.Ok;
        }
        finally { window?.Dispose(); }
    }

    private static Figures? Measure(GameEngine engine, GameWindow? window, string scene, int frames, string? press, double? fixedWarmUp, out string? pressFailed)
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
        }
        Action frame = () => Step(engine, window, dt);
        Func<bool> warmUp = () => WarmUp(frame, fixedWarmUp);
        if (press != null && pressFailed == null)
        {
            // A started level runs out of its time within the thousands of headless frames the settling warm-up
            // takes and stops behind its failed dialog. So the code is warmed on this start, and the level is
            // then loaded and started again and measured a few seconds into its time, as a player has it.
            bool codeSettled = WarmUp(frame, fixedWarmUp);
            engine.Clock.TimeScale = 1f;
            if (!engine.LoadNow(scene)) return null;
            Step(engine, window, dt);
            pressFailed = PointerClick.On(engine, press, frame);
            warmUp = () => FreshWarmUp(frame) && codeSettled;
        }
        var loaded = engine.ActiveScene;
        bool runningAfterPress = press != null && pressFailed == null && engine.Clock.TimeScale > 0f, stoppedAtStart = false;
        long drawBytes = 0;
        long before = 0, bytes = 0;
        var (median, spread, settled, measured) = TimeRounds(frame, frames, warmUp,
            () =>
            {
                stoppedAtStart = engine.Clock.TimeScale == 0f;
                // a save that the load or the press began is written by now (the writer thread counts from here on)
                engine.Prefs.Backend.Flush();
                before = GC.GetTotalAllocatedBytes(precise: true);
            },
            () => { if (window != null) drawBytes += window.LastDrawAllocatedBytes; },
            () => bytes = GC.GetTotalAllocatedBytes(precise: true) - before);
        string? leftFor = engine.ActiveScene != loaded ? engine.ActiveScene.Name : null;
        return new Figures(loadMs, median, spread, (double)bytes / measured, (double)drawBytes / measured, settled, leftFor, runningAfterPress && stoppedAtStart);
    }

    /// <summary>
    /// Warms up (true when it settled), then times rounds of equal length: the median round is the figure, the spread
    /// (slowest - fastest) / median says how far to trust it. <paramref name="started"/> runs once the warm-up
    /// is over, <paramref name="afterFrame"/> after every measured frame, <paramref name="finished"/> after the
    /// last one (before the figures are worked out, whose first sort allocates).
    /// </summary>
    private static (double Median, double Spread, bool Settled, int Measured) TimeRounds(Action frame, int frames, Func<bool> warmUp, Action? started = null, Action? afterFrame = null, Action? finished = null)
    {
        bool settled = warmUp();
        int perRound = Math.Max(1, frames / Rounds);
        var micros = new double[Rounds];
        var sw = new Stopwatch();
        started?.Invoke();   // after the bench's own allocations: the bytes counted from here are the frames'
        for (int r = 0; r < Rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < perRound; i++)
            {
                frame();
                afterFrame?.Invoke();
            }
            micros[r] = sw.Elapsed.TotalMilliseconds * 1000.0 / perRound;
        }
        finished?.Invoke();
        Array.Sort(micros);
        double median = micros[Rounds / 2];
        double spread = median > 0 ? (micros[^1] - micros[0]) / median * 100.0 : 0;
        return (median, spread, settled, perRound * Rounds);
    }

    /// <summary>
    /// Runs 60-frame chunks until three in a row agree within 5 % and the last one allocated nothing (and 1.5 s
    /// have passed), so the figures are taken after the runtime's tiered compilation has settled and once the
    /// scene has grown its lists to what it needs (contacts as the buses first meet, the solver's islands as
    /// still things fall asleep): a window's slow frames reach that point later in the scene's own time than
    /// headless ones. Gives up after 5 s. A fixed warm-up just runs.
    /// </summary>
    private static bool WarmUp(Action frame, double? fixedSeconds)
    {
        var sw = Stopwatch.StartNew();
        if (fixedSeconds is { } fixedWarm)
        {
            while (sw.Elapsed.TotalSeconds < fixedWarm) frame();
            return true;
        }
        var chunk = new Stopwatch();
        double a = double.NaN, b = double.NaN;
        while (true)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            chunk.Restart();
            for (int i = 0; i < ChunkFrames; i++) frame();
            double c = chunk.Elapsed.TotalMilliseconds;
            bool allocated = GC.GetTotalAllocatedBytes(precise: true) != before;
            double elapsed = sw.Elapsed.TotalSeconds;
            if (elapsed >= SettleMinSeconds && !double.IsNaN(a) && !allocated)
            {
                double lo = Math.Min(a, Math.Min(b, c)), hi = Math.Max(a, Math.Max(b, c));
                if (hi <= lo * (1 + SettleAgreement)) return true;
            }
            if (elapsed >= SettleMaxSeconds) return false;
            a = b;
            b = c;
        }
    }

    /// <summary>
    /// The warm-up of a scene loaded again once the code is warm: 60-frame chunks until one allocates nothing (the
    /// scene's lists have grown to what it needs), at most ten, so the rounds begin within seconds of its start.
    /// </summary>
    private static bool FreshWarmUp(Action frame)
    {
        for (int chunk = 0; chunk < FreshChunks; chunk++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            for (int i = 0; i < ChunkFrames; i++) frame();
            if (GC.GetTotalAllocatedBytes(precise: true) == before) return true;
        }
        return false;
    }

    /// <summary>How long the window took to load the model files the scenes drew, slowest first.</summary>
    private static void WriteModelLoads(TextWriter output, IReadOnlyList<(string Name, double Milliseconds)> loads)
    {
        if (loads.Count == 0) return;
        var sorted = loads.OrderByDescending(l => l.Milliseconds).ToList();
        var total = sorted.Sum(l => l.Milliseconds);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{loads.Count} model files loaded in {total:0} ms; slowest: {string.Join(", ", sorted.Take(3).Select(l => $"{l.Name} {l.Milliseconds:0.0} ms"))}."));
    }

    /// <summary>The floor of the scene still loaded: its bodies (and meshes) timed with bare library calls.</summary>
    private static string Floor(GameEngine engine, GameWindow? window, CliOptions o, double gameMicros, string scene, List<string> notes)
    {
        const float dt = 1f / 60f;
        using var physics = BarePhysics.FromScene(engine);
        if (physics.Skipped > 0) notes.Add($"floor of {scene}: {physics.Skipped} colliders that are not boxes were left out of its physics.");
        if (window == null)
        {
            Action step = () => physics.Frame(dt);
            var (median, spread, _, _) = TimeRounds(step, o.Frames, () => WarmUp(step, o.BenchWarmUp));
            return string.Create(CultureInfo.InvariantCulture, $" {median,10:0.0} {spread,9:0.0} {gameMicros / Math.Max(median, 1e-6),8:0.00}");
        }
        using var drawing = BareDrawing.FromScene(engine, window.SceneRenderer.Camera, Boot.ContentFolder, physics, window.RenderScale);
        if (drawing.Skipped > 0) notes.Add($"floor of {scene}: {drawing.Skipped} renderers of other shapes or of single model nodes were left out of its drawing.");
        Action both = () => { physics.Frame(dt); drawing.Frame(); };
        var (m, sp, _, _) = TimeRounds(both, o.Frames, () => WarmUp(both, o.BenchWarmUp));
        int perMeshDraws = drawing.DrawCalls;
        int instancedDraws = drawing.DrawInstanced();
        if (instancedDraws < perMeshDraws)
        {
            var (mi, spi, _, _) = TimeRounds(both, o.Frames, () => WarmUp(both, o.BenchWarmUp));
            notes.Add(string.Create(CultureInfo.InvariantCulture,
                $"floor of {scene} with repeated models drawn instanced: {mi:0.0} us a frame (spread {spi:0.0} %), {instancedDraws} draws; the game's frame is {gameMicros / Math.Max(mi, 1e-6):0.00} x that."));
        }
        return string.Create(CultureInfo.InvariantCulture, $" {m,10:0.0} {sp,9:0.0} {gameMicros / Math.Max(m, 1e-6),8:0.00} {perMeshDraws,12}");
    }

    private static void Step(GameEngine engine, GameWindow? window, float dt)
    {
        if (window != null) window.Frame(dt, readDevices: false);   // a bench reads no mouse: presses come from --press
        else engine.RunFrame(dt);
    }
}
