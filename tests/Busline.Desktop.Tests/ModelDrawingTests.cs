using Busline.Engine.Core;
using System.Numerics;
using Busline.Desktop.Window;
using Busline.Engine.Tests.Models;
using Raylib_cs;

namespace Busline.Desktop.Tests;

/// <summary>
/// Model files drawn in a real window: a whole file keeps its nodes where the file puts them (seen from the
/// game's side of the mirror), and a renderer naming a node draws that node alone at its own object; the
/// same whether drawn one by one or baked into the static batch.
/// </summary>
public class ModelDrawingTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("busline-models-");

    public void Dispose() => _dir.Delete(true);

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_model_and_one_of_its_nodes_are_drawn_where_they_belong(bool isStatic)
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        var content = Path.Combine(_dir.FullName, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "build.json"), """{ "scenes": ["M"] }""");
        // The camera looks along +Z from 10 m back; game +X is to the right of the picture.
        File.WriteAllText(Path.Combine(content, "scenes", "M.scene.json"), """
            { "objects": [
              { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 40, "skyColor": "#000000", "fogColor": "#000000", "fogStart": 100, "fogEnd": 200 } ] },
              { "name": "Sun", "rotation": [30, 20, 0], "components": [ { "type": "LightSource" } ] },
              { "name": "Whole", "position": [-3, 0, 0], "components": [ { "type": "MeshRenderer", "shape": "Model", "model": "t/Two.glb", "color": "#FFFFFF", "isStatic": STATIC } ] },
              { "name": "Green", "position": [3, 0, 0], "components": [ { "type": "MeshRenderer", "shape": "Model", "model": "t/Two.glb", "node": "B", "color": "#FFFFFF", "isStatic": STATIC } ] }
            ] }
            """.Replace("STATIC", isStatic ? "true" : "false"));
        var glb = new TinyGlb();
        int a = glb.Node("A", Vector3.Zero, new Vector3(0.5f), colour: new[] { 1f, 0.1f, 0.1f, 1f });
        // Two metres along the file's +X, which is the game's -X: left of A in the picture.
        glb.Node("B", new Vector3(2, 0, 0), new Vector3(0.5f), parent: a,
            turn: Quaternion.CreateFromAxisAngle(Vector3Axes.Up, 0.3f), colour: new[] { 0.1f, 1f, 0.1f, 1f });
        // A second red part two metres above A: drawn with A as one joined mesh of their shared material.
        glb.Node("C", new Vector3(0, 2, 0), new Vector3(0.5f), parent: a, colour: new[] { 1f, 0.1f, 0.1f, 1f });
        glb.Write(Path.Combine(content, "models", "t", "Two.glb"));
        var shot = Path.Combine(_dir.FullName, "models.png");
        var script = Path.Combine(_dir.FullName, "models.txt");
        File.WriteAllText(script, $"scene M\nframes 3\nscreenshot {shot}\n");

        var (code, output) = BuslineProcess.Run(_dir.FullName, new[] { "run", script },
            new Dictionary<string, string> { ["BUSLINE_CONTENT"] = content });
        Assert.True(code == 0, output);
        Assert.DoesNotContain("drawing a box", output);

        // 40 degrees of view over 720 pixels: about 99 pixels a metre at 10 m.
        int X(float x) => 640 + (int)(x * 98.9f);
        Assert.True(Is(PixelAt(shot, X(-3), 360), red: true), $"A at {X(-3)}: {PixelAt(shot, X(-3), 360)}\n{output}");
        Assert.True(Is(PixelAt(shot, X(-3), 360 - 198), red: true), $"C above A: {PixelAt(shot, X(-3), 162)}");
        Assert.True(IsSky(PixelAt(shot, X(3), 360 - 198)), "C is not part of B");
        Assert.True(Is(PixelAt(shot, X(-5), 360), red: false), $"B in the whole file at {X(-5)}: {PixelAt(shot, X(-5), 360)}");
        Assert.True(Is(PixelAt(shot, X(3), 360), red: false), $"B alone at {X(3)}: {PixelAt(shot, X(3), 360)}");
        // Nothing where an unmirrored file would put B, nor where the node would sit with its file placement kept.
        Assert.True(IsSky(PixelAt(shot, X(-1), 360)), $"at {X(-1)}: {PixelAt(shot, X(-1), 360)}");
        Assert.True(IsSky(PixelAt(shot, X(1), 360)), $"at {X(1)}: {PixelAt(shot, X(1), 360)}");
        Assert.True(IsSky(PixelAt(shot, X(5), 360)), $"at {X(5)}: {PixelAt(shot, X(5), 360)}");
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_red_box_shows_through_glass_in_front_of_it_whatever_the_scene_order(bool isStatic)
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        var content = Path.Combine(_dir.FullName, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "build.json"), """{ "scenes": ["G"] }""");
        // The glass pane comes first in the scene and stands nearer the camera than the red box behind it.
        File.WriteAllText(Path.Combine(content, "scenes", "G.scene.json"), """
            { "objects": [
              { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 40, "skyColor": "#000000", "fogColor": "#000000", "fogStart": 100, "fogEnd": 200 } ] },
              { "name": "Sun", "rotation": [30, 20, 0], "components": [ { "type": "LightSource", "shadows": false } ] },
              { "name": "Pane", "position": [0, 0, -3], "components": [ { "type": "MeshRenderer", "shape": "Model", "model": "Glass.glb", "color": "#FFFFFF", "isStatic": STATIC } ] },
              { "name": "Red", "position": [0, 0, 2], "components": [ { "type": "MeshRenderer", "shape": "Model", "model": "Red.glb", "color": "#FFFFFF", "isStatic": STATIC } ] }
            ] }
            """.Replace("STATIC", isStatic ? "true" : "false"));
        var pane = new TinyGlb();
        pane.Node("Pane", Vector3.Zero, new Vector3(2, 2, 0.05f), colour: new[] { 0.6f, 0.8f, 1f, 0.3f });
        pane.Write(Path.Combine(content, "models", "Glass.glb"));
        var red = new TinyGlb();
        red.Node("Box", Vector3.Zero, new Vector3(0.8f), colour: new[] { 1f, 0.1f, 0.1f, 1f });
        red.Write(Path.Combine(content, "models", "Red.glb"));
        var shot = Path.Combine(_dir.FullName, "glass.png");
        var script = Path.Combine(_dir.FullName, "glass.txt");
        File.WriteAllText(script, $"scene G\nframes 3\nscreenshot {shot}\n");
        var (code, output) = BuslineProcess.Run(_dir.FullName, new[] { "run", script },
            new Dictionary<string, string> { ["BUSLINE_CONTENT"] = content });
        Assert.True(code == 0, output);
        var behind = PixelAt(shot, 640, 360);
        var paneOnly = PixelAt(shot, 640 + 150, 360);
        Assert.True(behind.R > 2 * behind.G && behind.R > 80, $"the box behind the glass: {behind}");
        Assert.True(paneOnly.B > paneOnly.R && paneOnly.B > 20, $"the glass over the black sky: {paneOnly}");
    }

    // A square texture is baked from the atlas; one of another shape is left out of it and drawn from itself.
    [SkippableTheory]
    [InlineData(16)]
    [InlineData(24)]
    public void A_textured_model_tiles_its_texture_the_same_baked_as_drawn_alone(int width)
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        var content = Path.Combine(_dir.FullName, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "build.json"), """{ "scenes": ["Alone", "Baked"] }""");
        const string scene = """
            { "objects": [
              { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 40, "skyColor": "#000000", "fogColor": "#000000", "fogStart": 100, "fogEnd": 200 } ] },
              { "name": "Sun", "rotation": [20, 10, 0], "components": [ { "type": "LightSource", "shadows": false } ] },
              { "name": "Tiles", "components": [ { "type": "MeshRenderer", "shape": "Model", "model": "t/Tiles.glb", "color": "#FFFFFF", "isStatic": STATIC } ] }
            ] }
            """;
        File.WriteAllText(Path.Combine(content, "scenes", "Alone.scene.json"), scene.Replace("STATIC", "false"));
        File.WriteAllText(Path.Combine(content, "scenes", "Baked.scene.json"), scene.Replace("STATIC", "true"));
        // Four quarters of four colours, repeated twice across each face of a 3 m box.
        int half = width / 2;
        var image = Raylib.GenImageColor(width, 16, new Color(230, 30, 30, 255));
        Raylib.ImageDrawRectangle(ref image, half, 0, half, 8, new Color(30, 230, 30, 255));
        Raylib.ImageDrawRectangle(ref image, 0, 8, half, 8, new Color(30, 30, 230, 255));
        Raylib.ImageDrawRectangle(ref image, half, 8, half, 8, new Color(230, 230, 30, 255));
        Directory.CreateDirectory(Path.Combine(content, "models", "t"));
        Assert.True(Raylib.ExportImage(image, Path.Combine(content, "models", "t", "quarters.png")));
        Raylib.UnloadImage(image);
        var glb = new TinyGlb();
        glb.Node("Box", Vector3.Zero, new Vector3(1.5f), texture: "quarters.png", tiles: 2f);
        glb.Write(Path.Combine(content, "models", "t", "Tiles.glb"));
        var alone = Path.Combine(_dir.FullName, "alone.png");
        var baked = Path.Combine(_dir.FullName, "baked.png");
        var script = Path.Combine(_dir.FullName, "tiles.txt");
        File.WriteAllText(script, $"scene Alone\nframes 3\nscreenshot {alone}\nscene Baked\nframes 3\nscreenshot {baked}\n");
        var (code, output) = BuslineProcess.Run(_dir.FullName, new[] { "run", script },
            new Dictionary<string, string> { ["BUSLINE_CONTENT"] = content });
        Assert.True(code == 0, output);
        Assert.DoesNotContain("drawing a box", output);

        // The front face spans about 220 to 1060 pixels across: sample it on a grid, away from the tile edges.
        var seen = new HashSet<(bool, bool, bool)>();
        for (float x = -1.3f; x <= 1.3f; x += 0.25f)
            for (float y = -1.3f; y <= 1.3f; y += 0.25f)
            {
                int px = 640 + (int)(x * 81f), py = 360 - (int)(y * 81f);
                var a = PixelAt(alone, px, py);
                var b = PixelAt(baked, px, py);
                Assert.True(Math.Abs(a.R - b.R) < 12 && Math.Abs(a.G - b.G) < 12 && Math.Abs(a.B - b.B) < 12,
                    $"at {px},{py} drawn alone {a}, baked {b}");
                seen.Add((a.R > 100, a.G > 100, a.B > 100));
            }
        // All four colours of the texture show, so the face is textured and not one flat colour.
        Assert.Equal(4, seen.Count);
    }

    private static bool Is(Color c, bool red) =>
        red ? c.R > 60 && c.R > 2 * c.G && c.R > 2 * c.B : c.G > 60 && c.G > 2 * c.R && c.G > 2 * c.B;

    private static bool IsSky(Color c) => c.R < 20 && c.G < 20 && c.B < 20;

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
