/*
 * Runs the level scripts as theory cases: Scripts lists the file names, and the test plays one
 * through the command runner on a fresh engine with in-memory preferences and log, then requires
 * exit code 0.
 */
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Game.Ads;
using Busline.Game.Foundation;
using Busline.TestSupport;

namespace Busline.Game.Tests.LevelPlay;

/// <summary>The level scripts of scripts/ run headless as the command line runs them, and every command passes.</summary>
public class LevelScriptTests : GameTestBase
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so the ordinal sort keeps the cases in the same sequence on
        // every machine.
        foreach (var f in Directory.GetFiles(ScriptsFolder, "level-*.txt").OrderBy(f => f, StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    private static string ScriptsFolder => Path.Combine(Path.GetDirectoryName(GameBoot.ContentRoot())!, "scripts");

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_level_script_passes_headless(string script)
    {
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        using var engine = GameBoot.Create(new MemoryPreferenceBackend(), log);
        var transcript = new StringWriter();
        var runner = GameScriptCommands.Runner(engine, new HeadlessFrameDriver(engine), transcript, memory);
        var code = runner.Run(File.ReadAllText(Path.Combine(ScriptsFolder, script)), script);
        // The transcript is the failure message, so a failing script shows its own output.
        Assert.True(code == 0, transcript.ToString());
    }
}
