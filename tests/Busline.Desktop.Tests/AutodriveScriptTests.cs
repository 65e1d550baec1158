/*
 * Runs `autodrive` scripts headless through the program's own entry point, using
 * `CommandLineTests.Cli`, and judges them by exit code and printed text. One test plays shipped
 * scripts found by `FindUp`; the other writes its own small scripts to a temporary folder and
 * expects them to fail.
 */
using Busline.TestSupport;

namespace Busline.Desktop.Tests;

/// <summary>The autopilot behind `autodrive` in a headless script: the first career level from a fresh store, start to finish.</summary>
public class AutodriveScriptTests : GameTestBase
{
    [Theory]
    [InlineData("career-level1.txt", "Level1")]       // pays 200, unlocks level 2, Next goes there
    [InlineData("career-checkpoints.txt", "Level9")]  // every gate driven through on the way
    public void A_career_script_plays_its_level_to_the_end_under_the_autopilot(string file, string level)
    {
        var script = FindUp("scripts/" + file);
        var (code, output, _) = CommandLineTests.Cli($"run {script} --headless");
        Assert.True(code == 0, output);
        Assert.Contains($"autodrive {level}: complete after", output);
    }

    [Fact]
    public void Autodrive_outside_a_career_level_fails_saying_why_and_a_bad_time_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("busline-autodrive-");
        AtEnd(() => dir.Delete(true));
        var path = Path.Combine(dir.FullName, "s.txt");
        File.WriteAllText(path, "scene TestTrack\nautodrive 5\n");
        var (code, output, _) = CommandLineTests.Cli($"run {path} --headless");
        Assert.Equal(1, code);
        Assert.Contains("autodrive 5: FAIL: the running scene has no career level controller", output);

        // Overwrites the same script. A command that fails while running exits with 1, as above;
        // an argument the script reader refuses exits with 2.
        File.WriteAllText(path, "autodrive soon\n");
        var (bad, badOutput, _) = CommandLineTests.Cli($"run {path} --headless");
        Assert.Equal(2, bad);
        Assert.Contains("autodrive takes a number of seconds above 0", badOutput);
    }

    private static string FindUp(string relative)
    {
        // Climbs from the test binaries' folder to the drive's root, so the nearest match wins and
        // the build output's depth does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, relative);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(relative);
    }
}
