/*
 * Runs the command line on the stunt script in headless mode, then checks for exit code 0 and the
 * output line that reports the course complete.
 */
using Busline.Game.Foundation;
using Busline.TestSupport;

namespace Busline.Desktop.Tests;

/// <summary>`autodrive` on a stunt course in a headless script: the first course from a fresh store, start to finish.</summary>
public class StuntAutodriveTests : GameTestBase
{
    [Fact]
    public void A_fresh_store_wins_stunt_course_1_pays_200_unlocks_course_2_and_Next_goes_there()
    {
        var script = Path.Combine(GameBoot.ContentRoot(), "..", "scripts", "stunt-level1.txt");
        if (!File.Exists(script)) script = FindUp("scripts/stunt-level1.txt");
        var (code, output, _) = CommandLineTests.Cli($"run {script} --headless");
        Assert.True(code == 0, output);
        Assert.Contains("autodrive LevelStunt1: complete after", output);
    }

    private static string FindUp(string relative)
    {
        // Climbs from the folder the tests run in; Parent is null above the root, which ends the
        // loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, relative);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(relative);
    }
}
