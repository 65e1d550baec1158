using System.Diagnostics;
using Busline.Game.Autopilot;
using Busline.Game.Foundation;

namespace Busline.Desktop.Cli;

/// <summary>
/// `busline check [--no-drive]`: every scene of the build list loads and passes its components' checks; then
/// every career level and every stunt course is driven by the autopilot with every bus and the time (and, on
/// the stunt courses, the points) to spare is printed. Exit 1
/// with the list of problems.
/// </summary>
public static class CheckCommand
{
    public static int Run(CliOptions o, TextWriter output, TextWriter errors)
    {
        List<string> problems;
        try { problems = GameBoot.CheckScenes(); }
        catch (DirectoryNotFoundException ex)
        {
            errors.WriteLine($"busline: {ex.Message}");
            return CommandLine.Failed;
        }
        if (problems.Count == 0) output.WriteLine("All scenes of the build list load and pass their checks.");
        if (!o.NoDrive && problems.Count == 0) problems.AddRange(DriveCareer(output));
        if (!o.NoDrive && problems.Count == 0) problems.AddRange(DriveStunts(output));
        if (problems.Count == 0) return CommandLine.Ok;
        output.WriteLine($"{problems.Count} problem{(problems.Count == 1 ? "" : "s")} found:");
        foreach (var p in problems) output.WriteLine($"  {p}");
        return CommandLine.Failed;
    }

    /// <summary>The career levels of the build list, each with each bus; the margin table and what failed.</summary>
    private static List<string> DriveCareer(TextWriter output)
    {
        var problems = new List<string>();
        var build = BuildList();
        var levels = new List<int>();
        for (int l = 1; l <= PrefKeys.LevelsPerMode; l++)
            if (build.Contains(SceneNames.Level(GameMode.Career, l)!)) levels.Add(l);
        if (levels.Count == 0) return problems;
        output.WriteLine($"Driving {levels.Count} career level{(levels.Count == 1 ? "" : "s")} with each of the {PrefKeys.BusCount} buses (time to spare, share of the level time):");
        var clock = Stopwatch.StartNew();
        var drives = new List<ProofDrive>();
        foreach (int l in levels)
            for (int b = 1; b <= PrefKeys.BusCount; b++)
            {
                var d = CareerProof.Drive(l, b);
                drives.Add(d);
                if (!d.Ok) problems.Add($"Level{l} with bus {b}: {d.Message}");
                else if (d.Margin < 0f) problems.Add($"Level{l} with bus {b}: {-d.Margin:0.0} s over the level time");
            }
        output.Write(CareerProof.Table(drives, levels[^1], PrefKeys.BusCount));
        output.WriteLine($"{drives.Count} drives in {clock.Elapsed.TotalSeconds:0} s.");
        return problems;
    }

    /// <summary>The stunt courses of the build list, each with each bus; the table of time and points to spare, and what failed.</summary>
    private static List<string> DriveStunts(TextWriter output)
    {
        var problems = new List<string>();
        var build = BuildList();
        var levels = new List<int>();
        for (int l = 1; l <= PrefKeys.LevelsPerMode; l++)
            if (build.Contains(SceneNames.Level(GameMode.Free, l)!)) levels.Add(l);
        if (levels.Count == 0) return problems;
        output.WriteLine($"Driving {levels.Count} stunt course{(levels.Count == 1 ? "" : "s")} with each of the {PrefKeys.BusCount} buses (level time left, points over the target):");
        var clock = Stopwatch.StartNew();
        var runs = new List<StuntRun>();
        foreach (int l in levels)
            for (int b = 1; b <= PrefKeys.BusCount; b++)
            {
                var r = StuntProof.Drive(l, b);
                runs.Add(r);
                if (!r.Ok) problems.Add($"LevelStunt{l} with bus {b}: {r.Message}");
            }
        output.Write(StuntProof.Table(runs, levels[^1], PrefKeys.BusCount));
        output.WriteLine($"{runs.Count} drives in {clock.Elapsed.TotalSeconds:0} s.");
        return problems;
    }

    private static HashSet<string> BuildList()
    {
        var root = GameBoot.ContentRoot();
        return new HashSet<string>(Busline.Engine.Data.BuildListFile.Read(root), StringComparer.Ordinal);
    }
}
