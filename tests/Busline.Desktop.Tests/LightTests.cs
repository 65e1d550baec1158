using Busline.Desktop.Window;
using Raylib_cs;

namespace Busline.Desktop.Tests;

/// <summary>The sun's shadows and the sky in a real window.</summary>
public class LightTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("busline-light-");

    public void Dispose() => _dir.Delete(true);

    // The camera looks straight down on a grey floor from 20 m; a slab 8 m up hangs left of the centre and the
    // sun, 45 degrees high, throws its shadow 8 m along +Z.
    private const string Scene = """
        { "objects": [
          { "name": "Camera", "position": [0, 20, 0], "rotation": [90, 0, 0], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 60, "fogStart": 500, "fogEnd": 900 } ] },
          { "name": "Sun", "rotation": [45, 0, 0], "components": [ { "type": "LightSource", "shadows": SHADOWS } ] },
          { "name": "Floor", "components": [ { "type": "MeshRenderer", "shape": "Plane", "size": [60, 1, 60], "color": "#808080", "isStatic": true } ] },
          { "name": "Slab", "position": [-6, 8, 0], "components": [ { "type": "MeshRenderer", "shape": "Box", "size": [3, 0.2, 3], "color": "#808080" } ] }
        ] }
        """;

    // The shadow map has half the texels a side below a 3D render scale of 0.75.
    [SkippableTheory]
    [InlineData(true, "1")]
    [InlineData(true, "0.5")]
    [InlineData(false, "0.5")]
    public void A_slab_in_the_sun_shades_the_floor_below_it_only_when_the_sun_casts_shadows(bool shadows, string renderScale)
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        var shot = Shoot(Scene.Replace("SHADOWS", shadows ? "true" : "false"), renderScale);
        // 31 pixels a metre on the floor: the shadow's centre is 6 m left and 8 m up the picture.
        var floor = PixelAt(shot, 900, 600);
        var shade = PixelAt(shot, 640 - 6 * 31, 360 - 8 * 31);
        Assert.True(floor.R > 60, $"the floor in the sun is {floor}");
        if (shadows) Assert.True(shade.R < floor.R * 0.8, $"shadow {shade} against sun {floor}");
        else Assert.True(Math.Abs(shade.R - floor.R) < 12, $"no shadow expected: {shade} against {floor}");
    }

    private string Shoot(string scene, string renderScale)
    {
        var content = Path.Combine(_dir.FullName, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "build.json"), """{ "scenes": ["L"] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "L.scene.json"), scene);
        var shot = Path.Combine(_dir.FullName, "light.png");
        var script = Path.Combine(_dir.FullName, "light.txt");
        File.WriteAllText(script, $"scene L\nframes 3\nscreenshot {shot}\n");
        var (code, output) = BuslineProcess.Run(_dir.FullName, new[] { "run", script, "--render-scale", renderScale }, new Dictionary<string, string> { ["BUSLINE_CONTENT"] = content });
        Assert.True(code == 0, output);
        return shot;
    }

    private static unsafe Color PixelAt(string png, int x, int y)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var colours = Raylib.LoadImageColors(image);
            var c = colours[y * image.Width + x];
            Raylib.UnloadImageColors(colours);
            return c;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
