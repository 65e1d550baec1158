using Busline.Game.Foundation;

namespace Busline.Desktop.Cli;

/// <summary>`busline check`: every scene of the build list loads and passes its components' checks; exit 1 with the list of problems.</summary>
public static class CheckCommand
{
    public static int Run(TextWriter output, TextWriter errors)
    {
        List<string> problems;
        try { problems = GameBoot.CheckScenes(); }
        catch (DirectoryNotFoundException ex)
        {
            errors.WriteLine($"busline: {ex.Message}");
            return CommandLine.Failed;
        }
        if (problems.Count == 0)
        {
            output.WriteLine("All scenes of the build list load and pass their checks.");
            return CommandLine.Ok;
        }
        output.WriteLine($"{problems.Count} problem{(problems.Count == 1 ? "" : "s")} found:");
        foreach (var p in problems) output.WriteLine($"  {p}");
        return CommandLine.Failed;
    }
}
