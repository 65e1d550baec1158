/*
 * Starts the built program as a child process and judges it from outside, by exit code, output,
 * log files and the pixels of its screenshots. Each test skips itself when there is no display,
 * then writes a script or passes arguments, runs the program and reads back what it left in the
 * test's temporary folder. The pixel helpers use Raylib's image functions, which hand out
 * unmanaged memory that has to be released again.
 */
using Busline.Desktop.Window;
using Raylib_cs;

namespace Busline.Desktop.Tests;

/// <summary>
/// The real program in a real window: needs a display (CI runs the tests under xvfb-run). Each test runs
/// the built `busline` as a child process, so a window never opens inside the test host.
/// </summary>
public class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// {shot} is plain text here, as the string is not interpolated; WriteScript puts the real path
    /// in.
    /// </summary>
    private const string Script = """
        scene Showcase
        frames 90
        expect text /Canvas/Counter "1 s"
        screenshot {shot}
        click "Next scene"
        wait 3
        expect scene ShowcaseSecond
        frames 10
        """;

    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own, and Dispose
    /// removes it with its contents.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("busline-window-");

    public void Dispose() => _dir.Delete(true);

    [SkippableFact]
    public void The_showcase_draws_shaded_geometry_and_text_in_a_window()
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        var shot = Path.Combine(_dir.FullName, "showcase.png");
        var (code, output) = RunBusline(WriteScript(shot), headless: false);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), output);

        var (distinct, commonest) = ColourStats(shot);
        // A blank or single-colour frame has a handful of colours; shading, fog and anti-aliased text give hundreds.
        Assert.True(distinct > 300, $"only {distinct} distinct colours in the screenshot");
        // More than 300 colours could come from one small corner, so the commonest colour must
        // also stay below 70 % of the pixels.
        Assert.True(commonest < 0.7, $"one colour covers {commonest:P0} of the screenshot");
    }

    [SkippableFact]
    public void Play_writes_a_log_file_beside_the_preferences_and_keeps_the_last_runs()
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        var prefs = Path.Combine(_dir.FullName, "save", "prefs.json");
        // The order matters: the second run has to move the first run's log aside to
        // busline.previous.log, and the checks below expect Showcase to be the later one.
        foreach (var scene in new[] { "ShowcaseSecond", "Showcase" })
        {
            var (code, output) = BuslineProcess.Run(_dir.FullName, new[] { "--scene", scene, "--prefs", prefs, "--screenshot", Path.Combine(_dir.FullName, scene + ".png") });
            Assert.True(code == 0, output);
        }
        var folder = Path.GetDirectoryName(prefs)!;
        var now = File.ReadAllText(Path.Combine(folder, "busline.log"));
        // The two texts cannot be confused, as "Showcase loaded" does not occur within
        // "ShowcaseSecond loaded".
        Assert.Contains("Scene Showcase loaded", now);
        Assert.DoesNotContain("Scene ShowcaseSecond loaded", now);
        Assert.Contains("Scene ShowcaseSecond loaded", File.ReadAllText(Path.Combine(folder, "busline.previous.log")));
    }

    [SkippableFact]
    public void A_script_does_the_same_in_the_window_as_headless()
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        var shot = Path.Combine(_dir.FullName, "same.png");
        var script = WriteScript(shot);
        var (windowCode, windowed) = RunBusline(script, headless: false);
        // Both runs share one script and one screenshot path, so a difference between the
        // transcripts does not come from the input.
        var (headlessCode, headless) = RunBusline(script, headless: true);
        Assert.Equal(0, windowCode);
        Assert.Equal(0, headlessCode);
        Assert.Equal(Transcript(headless), Transcript(windowed));
    }

    [SkippableFact]
    public void A_turned_steering_wheel_is_drawn_turned_with_its_marks()
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        var shot = Path.Combine(_dir.FullName, "wheel.png");
        var script = Path.Combine(_dir.FullName, "wheel.txt");
        // pressed at its centre and dragged right: a quarter turn clockwise, held there
        File.WriteAllText(script, $"""
            scene TestTrack
            click "WHEEL / KEYS"
            frames 2
            down /Canvas/Wheel/SteeringWheel
            drag /Canvas/Wheel/SteeringWheel 200 0
            screenshot {shot}
            """);
        var (code, output) = RunBusline(script, headless: false);
        Assert.True(code == 0, output);
        // the orange top mark (at 170,480 when straight) has gone round the wheel's centre (170,570) to its right
        Assert.True(IsOrange(PixelAt(shot, 260, 570)), output);
        // The mark sits 570 - 480 = 90 pixels from the centre, so a quarter turn takes it to x =
        // 170 + 90 = 260. Its old place must have lost it, or a wheel with orange on both sides
        // would pass.
        Assert.False(IsOrange(PixelAt(shot, 170, 480)), output);
    }

    /// <summary>
    /// Ranges leave room for smoothing. The limits on green keep out pure red (0) and yellow (255).
    /// </summary>
    private static bool IsOrange(Color c) => c.R > 180 && c.G is > 60 and < 140 && c.B < 60;

    private static unsafe Color PixelAt(string png, int x, int y)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            // The callers give fixed pixel positions, which mean something just at this frame
            // size.
            Assert.True(image.Width == 1280 && image.Height == 720, $"screenshot is {image.Width}x{image.Height}");
            var colours = Raylib.LoadImageColors(image);
            // Pixels lie row after row: (260, 570) is index 570 * 1280 + 260 = 729860. The colour
            // is copied out before the buffer is released.
            var c = colours[y * image.Width + x];
            Raylib.UnloadImageColors(colours);
            return c;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Keeps lines that begin with [ and a digit, and those with the passed count, so other output
    /// cannot make the two modes differ. The length test guards l[1], and TrimEnd also drops a
    /// carriage return.
    /// </summary>
    private static List<string> Transcript(string output) =>
        output.Split('\n').Select(l => l.TrimEnd()).Where(l => (l.Length > 1 && l[0] == '[' && char.IsDigit(l[1])) || l.Contains(" passed, ")).ToList();

    private string WriteScript(string shot)
    {
        var path = Path.Combine(_dir.FullName, "smoke.txt");
        File.WriteAllText(path, Script.Replace("{shot}", shot));
        return path;
    }

    private (int Code, string Output) RunBusline(string script, bool headless) =>
        BuslineProcess.Run(_dir.FullName, headless ? new[] { "run", script, "--headless" } : new[] { "run", script });

    private static unsafe (int Distinct, double Commonest) ColourStats(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width >= 640 && image.Height >= 360, $"screenshot is {image.Width}x{image.Height}");
            var colours = Raylib.LoadImageColors(image);
            var counts = new Dictionary<int, int>();
            int n = image.Width * image.Height;
            for (int i = 0; i < n; i++)
            {
                var c = colours[i];
                // Packs the three channels into one number and leaves alpha out: (255, 128, 0)
                // becomes FF8000 in hex.
                int key = (c.R << 16) | (c.G << 8) | c.B;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            Raylib.UnloadImageColors(colours);
            // Max would throw on an empty dictionary; the size check above rules that out.
            return (counts.Count, (double)counts.Values.Max() / n);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
