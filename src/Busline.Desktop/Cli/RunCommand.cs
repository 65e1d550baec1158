using Busline.Desktop.Window;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Game.Foundation;

namespace Busline.Desktop.Cli;

/// <summary>`busline run SCRIPT [--headless] [--prefs FILE]`: an automation script, in the window or headless.</summary>
public static class RunCommand
{
    public static int Run(CliOptions o, TextWriter output, TextWriter errors)
    {
        string text;
        try { text = File.ReadAllText(o.Script!); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"busline: cannot read script {o.Script}: {ex.Message}");
            return CommandLine.Usage;
        }

        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        // The transcript is the output; the log goes to stderr so the two do not interleave in one stream.
        log.AddSink(new ConsoleLogSink(errors, LogLevel.Warning));
        IPreferenceBackend backend = o.PrefsFile != null ? new FilePreferenceBackend(o.PrefsFile, log) : new MemoryPreferenceBackend();
        using var engine = Boot.CreateEngine(backend, log);

        if (o.Headless)
        {
            var runner = Runner(engine, new ScriptHeadlessDriver(engine), output, memory);
            var code = runner.Run(text, o.Script!);
            engine.Prefs.SaveAndFlush();
            return code;
        }

        GameWindow window;
        try { window = new GameWindow(engine, Boot.ContentFolder, vsync: false, title: "Busline script", renderScale: o.RenderScale); }
        catch (InvalidOperationException ex)
        {
            var hint = ex.Message.Contains("--headless", StringComparison.Ordinal) ? "" : " (use --headless)";
            errors.WriteLine($"busline: cannot open the window: {ex.Message}{hint}");
            return CommandLine.Failed;
        }
        try
        {
            var runner = Runner(engine, new WindowFrameDriver(window), output, memory);
            var code = runner.Run(text, o.Script!);
            engine.Prefs.SaveAndFlush();
            return code;
        }
        finally { window.Dispose(); }
    }

    /// <summary>The script runner with the game's own commands, as the game's boot gives them.</summary>
    public static ScriptRunner Runner(GameEngine engine, IFrameDriver driver, TextWriter output, MemoryLogSink memory) =>
        GameScriptCommands.Runner(engine, driver, output, memory);
}
