using System.Runtime.InteropServices;
using Busline.Desktop.Window;
using Busline.Engine.Core;
using Busline.Engine.Logging;
using Raylib_cs;

namespace Busline.Desktop.Cli;

/// <summary>`busline [--scene NAME] [--prefs FILE]`: the game in a window until it is closed.</summary>
public static class PlayCommand
{
    public static int Run(CliOptions o, TextWriter output, TextWriter errors)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink(output));
        var early = new MemoryLogSink();
        log.AddSink(early);
        var backend = Boot.Preferences(o.PrefsFile, log);
        using var fileLog = Boot.StartFileLog(backend, log, early);
        using var engine = Boot.CreateEngine(backend, log);
        engine.AddService<Busline.Engine.Platform.IPageOpener>(new Busline.Desktop.Platform.SystemPageOpener());
        var scene = StartScene(engine, o.Scene, errors, out var code);
        if (scene == null) return code;

        GameWindow window;
        try { window = new GameWindow(engine, Boot.ContentFolder, vsync: true, renderScale: o.RenderScale); }
        catch (InvalidOperationException ex)
        {
            errors.WriteLine($"busline: cannot open the window: {ex.Message}");
            return CommandLine.Failed;
        }
        try
        {
            if (!engine.LoadNow(scene))
            {
                errors.WriteLine($"busline: scene {scene} did not load (see the log above).");
                return CommandLine.Failed;
            }
            if (o.ScreenshotFile != null)
            {
                // Fixed frames, so the picture does not depend on how fast this machine draws.
                for (int i = 0; i < 120 && !window.CloseRequested; i++) window.Frame(1f / 60f);
                if (window.Screenshot(o.ScreenshotFile, out var error)) return CommandLine.Ok;
                errors.WriteLine($"busline: screenshot failed: {error}");
                return CommandLine.Failed;
            }
            // Ctrl+C and a polite kill end the game like closing the window does: saved, then out.
            bool stop = false;
            ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
            Console.CancelKeyPress += onCancel;
            using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
            try
            {
                while (!window.CloseRequested && !engine.QuitRequested && !Volatile.Read(ref stop)) window.Frame(Raylib.GetFrameTime());
            }
            finally { Console.CancelKeyPress -= onCancel; }
            return CommandLine.Ok;
        }
        finally
        {
            engine.Prefs.SaveAndFlush();
            window.Dispose();
        }
    }

    /// <summary>The scene to start at: the one asked for, or the first of the build list. Null with an exit code when there is none.</summary>
    public static string? StartScene(GameEngine engine, string? asked, TextWriter errors, out int code)
    {
        code = CommandLine.Ok;
        var build = engine.Scenes.BuildList;
        if (asked == null)
        {
            if (build.Count > 0) return build[0];
            errors.WriteLine("busline: the build list is empty; there is no scene to start.");
            code = CommandLine.Failed;
            return null;
        }
        if (engine.Scenes.IndexOf(asked) >= 0) return asked;
        errors.WriteLine($"busline: unknown scene \"{asked}\". The build list has: {string.Join(", ", build)}.");
        code = CommandLine.Usage;
        return null;
    }
}
