namespace Busline.Engine.Data;

/// <summary>
/// Where the game's content folder is: the folder named by BUSLINE_CONTENT when set, else the content folder
/// next to the program, else the first content folder with a build list found walking up from the current
/// directory (running from a source checkout).
/// </summary>
public static class ContentPaths
{
    public const string Variable = "BUSLINE_CONTENT";

    public static string FindRoot()
    {
        var overridden = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            var full = Path.GetFullPath(overridden);
            if (!HasBuildList(full))
                throw new DirectoryNotFoundException($"{Variable} is {overridden}, but {Path.Combine(full, "scenes", "build.json")} does not exist.");
            return full;
        }
        return TryFind(Environment.CurrentDirectory) ?? throw new DirectoryNotFoundException(
            $"No content folder: none next to the program ({AppContext.BaseDirectory}) and none above {Environment.CurrentDirectory}; set {Variable}.");
    }

    /// <summary>The content folder next to the program, else the first one above <paramref name="start"/>; null when none.</summary>
    public static string? TryFind(string start)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (HasBuildList(beside)) return Path.GetFullPath(beside);
        return FindAbove(start);
    }

    /// <summary>The first content folder with a build list at or above <paramref name="start"/>; null when none.</summary>
    public static string? FindAbove(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (HasBuildList(candidate)) return candidate;
        }
        return null;
    }

    private static bool HasBuildList(string contentFolder) => File.Exists(Path.Combine(contentFolder, "scenes", "build.json"));
}
