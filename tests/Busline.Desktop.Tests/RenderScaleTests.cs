using Busline.Desktop.Window;
using Raylib_cs;

namespace Busline.Desktop.Tests;

/// <summary>
/// The 3D render scale: which scale a window picks, and what a window drawn below scale 1 shows (needs a
/// display; the program runs as a child process).
/// </summary>
public class RenderScaleTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("busline-scale-");

    public void Dispose() => _dir.Delete(true);

    [Theory]
    // the command line beats the environment, which beats the renderer
    [InlineData(0.75f, "0.5", "llvmpipe (LLVM 15.0.6, 256 bits)", 0.75f, "--render-scale")]
    [InlineData(null, "0.6", "llvmpipe (LLVM 15.0.6, 256 bits)", 0.6f, "BUSLINE_RENDER_SCALE")]
    [InlineData(null, " 1 ", "softpipe", 1f, "BUSLINE_RENDER_SCALE")]
    [InlineData(null, null, "llvmpipe (LLVM 15.0.6, 256 bits)", RenderScale.SoftwareDefault, "draws in software")]
    [InlineData(null, "", "Mesa Intel(R) UHD Graphics 620", 1f, "graphics card")]
    [InlineData(null, null, "", 1f, "unknown")]
    // a value out of range or not a number is named and left out; the renderer decides
    [InlineData(null, "0.1", "softpipe", RenderScale.SoftwareDefault, "\"0.1\" is not a number")]
    [InlineData(null, "fast", "NVIDIA GeForce RTX 3060/PCIe/SSE2", 1f, "\"fast\" is not a number")]
    [InlineData(null, "2", "NVIDIA GeForce RTX 3060/PCIe/SSE2", 1f, "\"2\" is not a number")]
    public void The_scale_comes_from_the_option_the_environment_or_the_renderer(float? option, string? environment, string renderer, float expected, string reason)
    {
        Assert.Equal(expected, RenderScale.Choose(option, environment, renderer, out var why));
        Assert.Contains(reason, why);
    }

    // The showcase has a lit diorama with an opaque UI button at the bottom (500..780 x 608..680, round
    // corners); a screenshot is taken after a fixed number of 1/60 s frames, so both runs draw the same state.
    [SkippableFact]
    public void Below_scale_1_the_scene_is_softer_and_the_ui_is_drawn_exactly_as_at_full_scale()
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        var (full, fullLog) = Shoot("1");
        var (half, halfLog) = Shoot("0.5");
        Assert.Contains("3D render scale 1 (from --render-scale): the scene is drawn straight into the window", fullLog);
        Assert.Contains("3D render scale 0.5 (from --render-scale): the scene is drawn at 640x360 and stretched to the 1280x720 window", halfLog);

        var a = Pixels(full);
        var b = Pixels(half);
        // the button and its label are UI: the same pixels, so the label is as sharp as at full scale
        var (uiDiffer, _) = Compare(a, b, 514, 612, 766, 676);
        Assert.True(uiDiffer == 0, $"{uiDiffer} pixels of the button differ between scale 1 and 0.5");
        // above it the diorama is still there, the same picture on the whole, but resampled
        var (sceneDiffer, meanGap) = Compare(a, b, 0, 150, 1280, 590);
        Assert.True(sceneDiffer > 1000, $"only {sceneDiffer} scene pixels differ: the scene was not drawn smaller");
        Assert.True(meanGap < 12, $"the scene's pixels are {meanGap:0.0} apart on average: not the same picture");
        // the stretched picture's edges hold their own colour (sky at the top), not the far edge's (the road)
        var (_, edgeGap) = Compare(a, b, 0, 0, 1280, 1);
        Assert.True(edgeGap < 4, $"the top row is {edgeGap:0.0} off: the opposite edge bleeds in");
    }

    private (string Png, string Output) Shoot(string scale)
    {
        var shot = Path.Combine(_dir.FullName, $"scale-{scale}.png");
        var prefs = Path.Combine(_dir.FullName, $"prefs-{scale}.json");
        var (code, output) = BuslineProcess.Run(_dir.FullName, new[] { "--scene", "Showcase", "--prefs", prefs, "--screenshot", shot, "--render-scale", scale });
        Assert.True(code == 0, output);
        return (shot, output);
    }

    private static unsafe Color[] Pixels(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width == 1280 && image.Height == 720, $"screenshot is {image.Width}x{image.Height}");
            var colours = Raylib.LoadImageColors(image);
            var copy = new Color[image.Width * image.Height];
            for (int i = 0; i < copy.Length; i++) copy[i] = colours[i];
            Raylib.UnloadImageColors(colours);
            return copy;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>How many pixels of the rectangle differ, and the mean channel difference over it.</summary>
    private static (int Differ, double MeanGap) Compare(Color[] a, Color[] b, int x0, int y0, int x1, int y1)
    {
        int differ = 0;
        double gap = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                Color p = a[y * 1280 + x], q = b[y * 1280 + x];
                int d = Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                if (d > 0) differ++;
                gap += d / 3.0;
            }
        return (differ, gap / ((x1 - x0) * (y1 - y0)));
    }
}
