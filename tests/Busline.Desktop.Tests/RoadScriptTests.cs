using System.Text.RegularExpressions;

namespace Busline.Desktop.Tests;

/// <summary>
/// The committed road script, headless through the program's own entry point: every step passes. It runs
/// alone: the game's class-wide state (the ad manager, the first-Play flag) is shared by the whole process,
/// and another test booting an engine meanwhile would reset it under the script's feet.
/// </summary>
[Collection(WholeGameRuns.Name)]
public class RoadScriptTests
{
    /// <summary>A script of the repository's scripts folder, found above the test's folder.</summary>
    private static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "scripts", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"scripts/{name} is not above {AppContext.BaseDirectory}");
    }

    [Fact]
    public void The_settings_script_opens_the_dialog_from_the_menu_and_the_pause_and_drives_on_the_moved_key()
    {
        var (code, output, errors) = CommandLineTests.Cli($"run {Script("settings.txt")} --headless");
        Assert.True(code == 0, output + errors);
        Assert.Matches(@"\d+ passed, 0 failed", output);
        Assert.DoesNotContain("FAIL", output);
    }

    [Fact]
    public void The_whole_road_from_the_splash_to_a_level_and_home_passes_every_step()
    {
        var (code, output, errors) = CommandLineTests.Cli($"run {Script("road.txt")} --headless");
        Assert.True(code == 0, output + errors);
        var summary = Regex.Match(output, @"(\d+) passed, 0 failed");
        Assert.True(summary.Success, output);
        Assert.DoesNotContain("FAIL", output);
    }
}
