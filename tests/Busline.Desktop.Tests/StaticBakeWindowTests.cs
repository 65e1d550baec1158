using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Desktop.Window;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Models;
using Busline.Engine.Rendering;
using Busline.Engine.Tests.Models;
using Busline.TestSupport;
using Raylib_cs;

namespace Busline.Desktop.Tests;

/// <summary>
/// Still objects in a real window, drawn from their baked cells: moving, hiding, showing and removing one
/// bakes again only the cells it left and joined, and the picture shows it where it is now.
/// </summary>
public class StaticBakeWindowTests : GameTestBase
{
    [SkippableFact]
    public void A_still_object_that_moves_leaves_or_comes_back_is_drawn_where_it_is_and_rebakes_only_its_cells()
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        var dir = Directory.CreateTempSubdirectory("busline-static-");
        AtEnd(() => dir.Delete(true));
        var glb = new TinyGlb();
        glb.Node("Cube", Vector3.Zero, new Vector3(0.5f), colour: new[] { 0.1f, 0.2f, 1f, 1f });
        glb.Write(Path.Combine(dir.FullName, "Blue.glb"));

        // The camera looks along +Z from 10 m back. Cells are 64 m wide in the mirrored drawing space, so
        // game x = +2 and x = -2 stand in two cells; "Far" stands in a third, out of sight.
        var host = Own(HeadlessHost.ForCode(("S", s =>
        {
            var cam = s.Create("Camera");
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            var view = cam.Add<CameraView>();
            view.fieldOfView = 40f;
            view.skyColor = view.fogColor = Rgba.Black;
            view.fogStart = 100f;
            view.fogEnd = 200f;
            var sun = s.Create("Sun");
            sun.Transform.LocalEulerAngles = new Vector3(30, 20, 0);
            sun.Add<LightSource>().shadows = false;
            Still(s, "Red", new Vector3(-2, 0, 0), "#FF1A1A");
            Still(s, "Green", new Vector3(2, 0, 0), "#1AFF1A");
            Still(s, "Far", new Vector3(0, 0, 300), "#FFFFFF");
            var blue = Still(s, "Blue", new Vector3(-2, 2, 0), "#FFFFFF");
            blue.Get<MeshRenderer>()!.shape = MeshShape.Model;
            blue.Get<MeshRenderer>()!.model = "Blue.glb";
        })));
        host.Engine.AddService(new ModelCatalogue(dir.FullName));
        host.Load("S");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "static cells");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "no OpenGL 3.3 window");
            using var renderer = new SceneRenderer(dir.FullName, host.Engine.Log);
            Frame(host, renderer);
            // Red and Blue share a cell of each batch; Green and Far have a cell each.
            Assert.Equal(4, renderer.StaticCellsRebaked);
            Assert.True(Is(Frame(host, renderer), X(-2), 360, red: true), "Red before");

            Color[] picture;
            long before = renderer.StaticCellsRebaked;
            // Nothing changed: nothing is baked, and the drawing allocates nothing.
            host.Step();
            Raylib.BeginDrawing();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(host.Engine);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Raylib.EndDrawing();
            Assert.Equal(0, bytes);
            Assert.Equal(before, renderer.StaticCellsRebaked);

            var green = host.Find("Green");
            green.Transform.LocalPosition = new Vector3(3, 0, 0);
            picture = Frame(host, renderer);
            Assert.Equal(before + 1, renderer.StaticCellsRebaked);
            Assert.True(Is(picture, X(3), 360, red: false), "Green where it moved in its own cell");

            // Over the border into Red's cell: both cells bake again.
            green.Transform.LocalPosition = new Vector3(-5, 0, 0);
            picture = Frame(host, renderer);
            Assert.Equal(before + 3, renderer.StaticCellsRebaked);
            Assert.True(IsSky(picture, X(3), 360), "nothing left where Green was");
            Assert.True(Is(picture, X(-5), 360, red: false), "Green in Red's cell");
            Assert.True(Is(picture, X(-2), 360, red: true), "Red still drawn beside it");

            host.Find("Red").SetActive(false);
            picture = Frame(host, renderer);
            Assert.Equal(before + 4, renderer.StaticCellsRebaked);
            Assert.True(IsSky(picture, X(-2), 360), "Red hidden");
            Assert.True(Is(picture, X(-5), 360, red: false), "Green stays when Red leaves their cell");

            host.Find("Red").SetActive(true);
            picture = Frame(host, renderer);
            Assert.Equal(before + 5, renderer.StaticCellsRebaked);
            Assert.True(Is(picture, X(-2), 360, red: true), "Red shown again");

            // The model moves across too, and Far is destroyed: one cell of the models left, one joined, Far's.
            host.Find("Blue").Transform.LocalPosition = new Vector3(2, 2, 0);
            host.Find("Far").Destroy();
            picture = Frame(host, renderer);
            Assert.Equal(before + 8, renderer.StaticCellsRebaked);
            Assert.True(IsBlue(picture, X(2), 360 - 198), "Blue where it moved");
            Assert.True(IsSky(picture, X(-2), 360 - 198), "nothing left where Blue was");
        }
        finally { Raylib.CloseWindow(); }
    }

    private static SceneObject Still(Scene s, string name, Vector3 at, string colour)
    {
        var o = s.Create(name);
        o.Transform.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.isStatic = true;
        r.color = Rgba.Parse(colour);
        return o;
    }

    /// <summary>One engine frame, drawn; returns the picture.</summary>
    private static unsafe Color[] Frame(HeadlessHost host, SceneRenderer renderer)
    {
        host.Step();
        Raylib.BeginDrawing();
        renderer.Draw(host.Engine);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var colours = Raylib.LoadImageColors(image);
        var picture = new Color[image.Width * image.Height];
        for (int i = 0; i < picture.Length; i++) picture[i] = colours[i];
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return picture;
    }

    // 40 degrees of view over 720 pixels: about 99 pixels a metre at 10 m.
    private static int X(float x) => 640 + (int)(x * 98.9f);

    private static Color At(Color[] p, int x, int y) => p[y * 1280 + x];

    private static bool Is(Color[] p, int x, int y, bool red)
    {
        var c = At(p, x, y);
        return red ? c.R > 60 && c.R > 2 * c.G && c.R > 2 * c.B : c.G > 60 && c.G > 2 * c.R && c.G > 2 * c.B;
    }

    private static bool IsBlue(Color[] p, int x, int y) { var c = At(p, x, y); return c.B > 60 && c.B > 2 * c.R; }

    private static bool IsSky(Color[] p, int x, int y) { var c = At(p, x, y); return c.R < 20 && c.G < 20 && c.B < 20; }
}
