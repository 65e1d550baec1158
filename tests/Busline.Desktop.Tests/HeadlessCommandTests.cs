/*
 * Runs whole commands (`run`, `check` and `bench`) and judges them by exit code and printed lines.
 * Most go through `CommandLineTests.Cli` in this process; those that need their own environment
 * variables start the built program with `BuslineProcess.Run`. Scripts, preferences and copied
 * content live in a temporary folder that is deleted when the test ends. Many assertions match
 * exact output text, column positions or row prefixes, so a change to the program's wording or
 * table layout has to be made here too.
 */
using Busline.Desktop.Cli;
using Busline.TestSupport;

namespace Busline.Desktop.Tests;

/// <summary>The commands that need no window, run through the program's own entry point over the real content.</summary>
public class HeadlessCommandTests : GameTestBase
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("busline-headless-");

    public HeadlessCommandTests() => AtEnd(() => _dir.Delete(true));

    /// <summary>
    /// Uses one file name for every script, so a second call overwrites the first. A test with two
    /// scripts must finish running one before it writes the next.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(_dir.FullName, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_headless_script_drives_the_showcase_and_skips_screenshots()
    {
        // The raw string drops the indentation of its closing quotes, so every command starts at
        // the beginning of its line. Its six lines are the six steps counted below; the skipped
        // screenshot counts as passed.
        var script = Script("""
            scene Showcase
            wait 0.5
            screenshot shot.png
            click "Next scene"
            wait 3
            expect scene ShowcaseSecond
            """);
        var (code, output, _) = CommandLineTests.Cli($"run {script} --headless");
        Assert.Equal(0, code);
        Assert.Contains("screenshot shot.png skipped: headless run", output);
        Assert.Contains("6 passed, 0 failed", output);
    }

    /// <summary>
    /// The number is the count of steps the script reports as passed, so adding or removing a step
    /// in a shipped script means changing it here.
    /// </summary>
    [Theory]
    [InlineData("services.txt", 32)]
    [InlineData("heliport.txt", 23)]
    public void A_shipped_script_passes_headless(string name, int steps)
    {
        // Climbs until the folder holding the solution file is found. The base directory ends in a
        // separator, and `GetDirectoryName` would only strip that instead of going up, hence the
        // trim.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Busline.sln"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar))!;
        var (code, output, _) = CommandLineTests.Cli($"run {Path.Combine(root, "scripts", name)} --headless");
        Assert.True(code == 0, output);
        Assert.Contains($"{steps} passed, 0 failed", output);
    }

    [Fact]
    public void A_failed_expectation_exits_1_and_a_broken_script_exits_2()
    {
        // A script that runs but misses an expectation gives `Failed`; one with a line that is no
        // command gives `Usage`.
        var (failed, output, _) = CommandLineTests.Cli($"run {Script("scene Showcase\nexpect scene ShowcaseSecond\n")} --headless");
        Assert.Equal(CommandLine.Failed, failed);
        Assert.Contains("FAIL", output);
        var (broken, _, _) = CommandLineTests.Cli($"run {Script("fly to the moon\n")} --headless");
        Assert.Equal(CommandLine.Usage, broken);
    }

    [Fact]
    public void Prefs_given_to_a_script_are_saved_to_that_file()
    {
        var prefs = Path.Combine(_dir.FullName, "prefs.json");
        var (code, _, _) = CommandLineTests.Cli($"run {Script("pref set Coins int 250\n")} --headless --prefs {prefs}");
        Assert.Equal(0, code);
        // The second run has an engine of its own and sets nothing, so it is the file that has to
        // carry the 250 over from the first.
        var (again, output, _) = CommandLineTests.Cli($"run {Script("expect pref Coins 250\n")} --headless --prefs {prefs}");
        Assert.True(again == 0, output);
    }

    [Fact]
    public void Arrow_keys_held_by_a_script_drive_the_bus()
    {
        var (code, output, _) = CommandLineTests.Cli($"run {Script("scene TestTrack\nframes 30\nhold Up 3\nprint pref BusSpeed\n")} --headless");
        Assert.True(code == 0, output);
        var line = output.Split('\n').First(l => l.StartsWith("BusSpeed = ", StringComparison.Ordinal));
        // Cuts off the `BusSpeed = ` prefix and takes the text up to the next space, so whatever
        // is printed after the number is ignored. The invariant culture keeps the decimal point
        // readable on every machine.
        var speed = float.Parse(line["BusSpeed = ".Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(speed > 3f, line);
    }

    [Fact]
    public void A_windowed_run_without_a_display_says_why_once_and_exits_1()
    {
        // Blank display variables make the child process find neither X11 nor Wayland, even when
        // the tests themselves run under a display.
        var env = new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };
        var (code, output) = BuslineProcess.Run(_dir.FullName, new[] { "run", Script("frames 1\n") }, env);
        Assert.True(code == CommandLine.Failed, output);
        Assert.Contains("cannot open the window: no display", output);
        // The message mentions `--headless`, so finding that text exactly once shows that the
        // reason was not printed twice.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(output, "--headless"));
    }

    [Fact]
    public void Check_passes_on_the_shipped_scenes()
    {
        var (code, output, _) = CommandLineTests.Cli("check --no-drive");
        Assert.True(code == 0, output);
    }

    [Fact]
    public void Check_lists_the_broken_scene_and_exits_1()
    {
        var content = Path.Combine(_dir.FullName, "content");
        // The damage is done to a copy, which the child process is pointed at through
        // `BUSLINE_CONTENT`; the real content stays whole for the other tests.
        CopyFolder(Busline.Game.Foundation.GameBoot.ContentRoot(), content);
        var scene = Path.Combine(content, "scenes", "ShowcaseSecond.scene.json");
        // The quotes are part of the search, so only the complete string "UiText" is replaced and
        // longer names that contain it are left alone.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"UiText\"", "\"NoSuchWidget\""));
        var (code, output) = BuslineProcess.Run(_dir.FullName, new[] { "check" }, new Dictionary<string, string> { ["BUSLINE_CONTENT"] = content });
        Assert.True(code == CommandLine.Failed, output);
        Assert.Contains("problem", output);
        Assert.Contains("NoSuchWidget", output);
        Assert.Contains("ShowcaseSecond", output);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because `File.Copy` does not create them. The target itself is
        // created separately, for a source that has no subfolders.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [Theory]
    [InlineData("", 6)]           // scene, load ms, us/frame, spread %, fps, bytes/frame
    [InlineData(" --floor", 9)]   // and the floor's us/frame, its spread and the game's ratio to it
    public void Bench_prints_load_time_fps_and_allocation_per_scene(string floor, int columns)
    {
        var (code, output, _) = CommandLineTests.Cli("bench Showcase ShowcaseSecond --frames 300 --warmup 0.1" + floor);
        Assert.Equal(0, code);
        // A row may carry a leading `~`, which is removed before matching. The prefix `Showcase`
        // fits both scene names, hence two rows.
        var rows = output.Split('\n').Where(l => l.TrimStart('~').StartsWith("Showcase", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, rows.Count);
        foreach (var row in rows)
        {
            var cells = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(columns, cells.Length);
            // Every cell after the name must be a bare number, so a unit printed beside a value
            // would fail here or change the column count.
            Assert.All(cells.Skip(1), c => Assert.True(double.TryParse(c, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= 0, row));
            // the showcases allocate nothing once steady, so bytes counted every frame would be the bench's own;
            // bytes are counted on every thread, and this test process has others, so a few stray ones may show
            Assert.InRange(double.Parse(cells[5], System.Globalization.CultureInfo.InvariantCulture), 0.0, 2.0);
        }
    }

    [Fact]
    public void A_bench_answers_what_an_earlier_scene_left_behind_before_the_next_load()
    {
        // Test asks the player to sign in, and that screen stays up through scene changes until answered;
        // Level1 waits behind its objective dialog with time stopped
        var (code, output, _) = CommandLineTests.Cli("bench Test Level1 Showcase --frames 30 --warmup 0.1");
        // Each note names the scene about to load, not the one that left the state behind. `Test`
        // comes first and inherits nothing, so no note may mention it.
        Assert.Equal(0, code);
        Assert.Contains("  before Level1 the bench answered \"Not now\" on the game services' sign-in (left so by an earlier scene).", output);
        Assert.Contains("  before Showcase the bench set the time scale back to 1 from 0 (left so by an earlier scene).", output);
        Assert.DoesNotContain("before Test", output);
    }

    [Fact]
    public void A_bench_that_presses_start_gives_a_row_for_every_scene()
    {
        var (code, output, _) = CommandLineTests.Cli("bench Test LevelFixture --press \"START\" --frames 30 --warmup 0.1");
        Assert.Equal(0, code);
        var rows = output.Split('\n');
        // The `!` marks a scene where the target could not be pressed. It still gets its row, and
        // the exit code stays 0 because the press worked on the other scene.
        Assert.Contains(rows, r => r.StartsWith("!Test ", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.StartsWith("  \"START\" could not be pressed on Test (", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.StartsWith("LevelFixture ", StringComparison.Ordinal));
        Assert.Contains("\"START\" was pressed on 1 of 2 scenes", output);
    }

    [Fact]
    public void A_bench_fails_when_no_scene_has_the_target_yet_measures_them_all()
    {
        var (code, output, _) = CommandLineTests.Cli("bench Showcase ShowcaseSecond --press \"Nowhere\" --frames 30 --warmup 0.1");
        // With no successful press on any scene the exit code is 1, but both marked rows must
        // still be printed.
        Assert.Equal(1, code);
        var rows = output.Split('\n');
        Assert.Contains(rows, r => r.StartsWith("!Showcase ", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.StartsWith("!ShowcaseSecond ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("bench Scale1000Still --scale", new[] { "Scale1000Still" })]
    [InlineData("bench Showcase --scale", new[] { "Showcase", "Scale1000Still", "Scale5000Still", "Scale20000Still", "Scale50Buses", "Scale20000Particles" })]
    public void A_bench_of_named_scale_scenes_measures_those_alone_else_all_of_them(string command, string[] rows)
    {
        var (code, output, _) = CommandLineTests.Cli(command + " --frames 10 --warmup 0.05");
        Assert.Equal(0, code);
        // Strips the `~` and `!` marks, then keeps the table rows by prefix. The space after
        // `Showcase` makes it match that whole name only. The comparison that follows checks order
        // as well: the named scene first, then the scale scenes.
        var named = output.Split('\n').Select(r => r.TrimStart('~', '!')).Where(r => r.StartsWith("Scale", StringComparison.Ordinal) || r.StartsWith("Showcase ", StringComparison.Ordinal))
            .Select(r => r.Split(' ')[0]).ToArray();
        Assert.Equal(rows, named);
    }
}
