using Busline.Engine.Logging;
using Busline.Engine.Prefs;

namespace Busline.Desktop.Cli;

/// <summary>`busline check`: every scene of the build list must load; exit 1 with the list of those that do not.</summary>
public static class CheckCommand
{
    public static int Run(TextWriter output, TextWriter errors)
    {
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        using var engine = Boot.CreateEngine(new MemoryPreferenceBackend(), log);
        var failures = new List<string>();
        foreach (var scene in engine.Scenes.BuildList)
        {
            int from = memory.Count;
            if (!engine.LoadNow(scene))
            {
                var lines = memory.Lines.Skip(from).ToList();
                failures.Add($"{scene}: {(lines.Count > 0 ? string.Join("; ", lines) : "did not load")}");
            }
            else output.WriteLine($"ok      {scene}");
        }
        foreach (var f in failures) output.WriteLine($"FAILED  {f}");
        output.WriteLine(failures.Count == 0
            ? $"All {engine.Scenes.BuildList.Count} scenes of the build list are sound."
            : $"{failures.Count} of {engine.Scenes.BuildList.Count} scenes failed.");
        return failures.Count == 0 ? CommandLine.Ok : CommandLine.Failed;
    }
}
