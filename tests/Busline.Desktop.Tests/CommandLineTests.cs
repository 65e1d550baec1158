/*
 * Checks the command line at two levels. The parsing tests hand split text to `CommandLine.Parse`
 * and look at the options or the error it returns, while the others go through `Cli`, which runs
 * the whole program in this process and captures what it prints. `Split` and `Cli` are also used
 * by other test classes, so a change to either reaches beyond this one. The last test compares the
 * help text with the script runner's live command table.
 */
using System.Text.RegularExpressions;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Desktop;
using Busline.Desktop.Cli;
using Busline.TestSupport;

namespace Busline.Desktop.Tests;

public class CommandLineTests : GameTestBase
{
    [Theory]
    [InlineData("", CommandKind.Play, null, null)]
    [InlineData("--scene ShowcaseSecond --prefs p.json", CommandKind.Play, "ShowcaseSecond", "p.json")]
    [InlineData("play --prefs p.json", CommandKind.Play, null, "p.json")]
    [InlineData("run s.txt --headless --prefs q.json", CommandKind.Run, null, "q.json")]
    [InlineData("check", CommandKind.Check, null, null)]
    [InlineData("bench Showcase ShowcaseSecond --frames 30", CommandKind.Bench, null, null)]
    [InlineData("--help", CommandKind.Help, null, null)]
    [InlineData("run s.txt -h", CommandKind.Help, null, null)]
    public void Parses_each_command(string line, CommandKind kind, string? scene, string? prefs)
    {
        // An empty line splits into no arguments at all, which must parse as plain play.
        var o = CommandLine.Parse(Split(line));
        Assert.Null(o.Error);
        Assert.Equal(kind, o.Command);
        Assert.Equal(scene, o.Scene);
        Assert.Equal(prefs, o.PrefsFile);
    }

    [Theory]
    [InlineData("", new float[0])]
    [InlineData("--render-scale 0.5", new[] { 0.5f })]
    [InlineData("run s.txt --render-scale 0.67", new[] { 0.67f })]
    [InlineData("bench --window --render-scale 1,0.67,0.5", new[] { 1f, 0.67f, 0.5f })]
    public void The_render_scale_is_taken_from_play_run_and_bench(string line, float[] scales)
    {
        var o = CommandLine.Parse(Split(line));
        Assert.Null(o.Error);
        Assert.Equal(scales, o.RenderScales);
        // `RenderScale` is the first entry of the list, or null when the option is absent:
        // `1,0.67,0.5` gives 1.
        Assert.Equal(scales.Length > 0 ? scales[0] : null, o.RenderScale);
    }

    [Fact]
    public void Run_and_bench_keep_their_arguments()
    {
        var run = CommandLine.Parse(Split("run script.txt --headless"));
        Assert.Equal("script.txt", run.Script);
        Assert.True(run.Headless);
        // The option sits between two scene names on purpose: 30 must go to `--frames`, and the
        // name after it must still be collected as a scene.
        var bench = CommandLine.Parse(Split("bench Showcase --frames 30 ShowcaseSecond"));
        Assert.Equal(new[] { "Showcase", "ShowcaseSecond" }, bench.BenchScenes);
        Assert.Equal(30, bench.Frames);
        Assert.Null(bench.BenchPress);
        Assert.Equal("START", CommandLine.Parse(Split("bench LevelFixture --press START")).BenchPress);
    }

    /// <summary>
    /// Each message is only a fragment that the error must contain. In `--scene --prefs x` the next
    /// option must not be swallowed as the scene's name.
    /// </summary>
    [Theory]
    [InlineData("--scene", "--scene needs")]
    [InlineData("--scene --prefs x", "--scene needs")]
    [InlineData("--frobnicate", "unknown option --frobnicate")]
    [InlineData("run", "run needs a script")]
    [InlineData("run a.txt b.txt", "unexpected argument b.txt")]
    [InlineData("check --headless", "unknown option --headless for check")]
    [InlineData("bench --frames 0", "--frames needs")]
    [InlineData("bench --frames ten", "--frames needs")]
    [InlineData("bench LevelFixture --press", "--press needs")]
    [InlineData("run s.txt --press START", "unknown option --press for run")]
    [InlineData("--headless", "unknown option --headless for play")]
    [InlineData("--render-scale", "--render-scale needs")]
    [InlineData("--render-scale 0.1", "--render-scale needs a number from 0.25 to 1")]
    [InlineData("run s.txt --render-scale 1.5", "--render-scale needs a number from 0.25 to 1")]
    [InlineData("bench --render-scale 1,half", "not \"half\"")]
    [InlineData("run s.txt --render-scale 1,0.5", "a list is for bench")]
    [InlineData("check --render-scale 0.5", "unknown option --render-scale for check")]
    public void Bad_command_lines_say_what_is_wrong(string line, string message)
    {
        var o = CommandLine.Parse(Split(line));
        Assert.NotNull(o.Error);
        Assert.Contains(message, o.Error);
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--scene NoSuchScene --prefs {prefs}")]
    [InlineData("bench NoSuchScene")]
    [InlineData("run {missing}")]
    public void Usage_errors_and_unknown_scenes_exit_2_without_a_window(string line)
    {
        var dir = Directory.CreateTempSubdirectory("busline-cli-");
        try
        {
            // Attribute arguments must be constants, so the rows carry placeholders that are
            // filled in once the temporary folder exists. `missing.txt` is never created, which
            // makes that row a script that cannot be found.
            line = line.Replace("{prefs}", Path.Combine(dir.FullName, "prefs.json")).Replace("{missing}", Path.Combine(dir.FullName, "missing.txt"));
            var (code, _, errors) = Cli(line);
            Assert.Equal(CommandLine.Usage, code);
            Assert.StartsWith("busline: ", errors);
            if (line.Contains("NoSuchScene")) Assert.Contains("unknown scene \"NoSuchScene\". The build list has: Splash", errors);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Help_explains_every_command()
    {
        var (code, output, _) = Cli("--help");
        Assert.Equal(0, code);
        foreach (var part in new[] { "--scene NAME", "--prefs FILE", "busline run SCRIPT", "--headless", "busline check", "busline bench", "--frames N", "F11", "Escape" })
            Assert.Contains(part, output);
    }

    [Fact]
    public void Help_lists_every_script_command_the_runner_knows()
    {
        using var engine = Boot.CreateEngine(new MemoryPreferenceBackend(), new Log());
        // Builds the runner the way a headless run does, only to read its command table; no script
        // is run.
        var runner = RunCommand.Runner(engine, new HeadlessFrameDriver(engine), TextWriter.Null, new MemoryLogSink());
        // Flattens the table by recursion. A row with choices adds no usage of its own but passes
        // its name down as a prefix, so a row X hands "X " to its choices; a row without choices
        // yields its full usage.
        static IEnumerable<string> Usages(IEnumerable<ScriptCommandRow> rows, string above) =>
            rows.SelectMany(r => r.Choices != null ? Usages(r.Choices, above + r.Name + " ") : new[] { r.Usage(above) });
        var help = CommandLine.Help;
        // Guards the loop below: were the game's commands absent from the table, the loop would
        // pass without checking them.
        Assert.Contains(Usages(runner.Commands, ""), u => u.StartsWith("ad expect banner", StringComparison.Ordinal));   // the game's own commands too
        // The usage must start an indented help line and be followed by a space or the line's end,
        // so a longer word with the same beginning does not count. The optional `\r` is there
        // because `$` matches only before `\n`.
        foreach (var usage in Usages(runner.Commands, ""))
            Assert.True(Regex.IsMatch(help, $@"^ +{Regex.Escape(usage)}( |\r?$)", RegexOptions.Multiline), $"--help does not list the script command '{usage}'");
    }

    /// <summary>
    /// Splits on spaces alone and knows nothing of quoting: quote marks stay in the argument, and a
    /// path or label containing a space would become two arguments.
    /// </summary>
    internal static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Calls the program's dispatcher directly, without a child process, so it shares this
    /// process's environment. Tests that need other environment variables use `BuslineProcess.Run`
    /// instead.
    /// </summary>
    internal static (int Code, string Output, string Errors) Cli(string line)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Dispatch(Split(line), output, errors);
        return (code, output.ToString(), errors.ToString());
    }
}
