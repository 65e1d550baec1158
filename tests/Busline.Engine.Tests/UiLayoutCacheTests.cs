/*
 * Tests that a widget's screen rectangle and the list of canvases are right as soon as something
 * they depend on changes. The layout test builds a canvas, panel, plain holder and button, reads
 * the button's ScreenRect once so that a result is kept, makes the one change its row names and
 * reads it again. The canvas test makes a chain of changes to one scene and compares the paths
 * given by Order after each, so every step builds on those before it. Frames are stepped only
 * where something is destroyed.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.UI;

namespace Busline.Engine.Tests;

/// <summary>
/// Rectangles are laid out once and kept; each change that moves a widget must be seen at once, without a
/// frame in between. Canvases are known as they come and go, in drawing order.
/// </summary>
public class UiLayoutCacheTests
{
    /// <summary>
    /// Makes an object with a UiRect under the parent. The pivot keeps its default, so a caller
    /// that wants another sets it afterwards.
    /// </summary>
    private static SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pos = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        var r = o.Add<UiRect>();
        (r.anchorMin, r.anchorMax, r.size, r.position) = (anchorMin, anchorMax, size, pos);
        return o;
    }

    private static HeadlessHost Host(Action<Scene> build)
    {
        // The second scene has a single canvas and is there for the test that loads another scene.
        var host = HeadlessHost.ForCode(("Ui", build), ("Other", s => s.Create("Canvas").Add<UiCanvas>()));
        host.Load("Ui");
        host.Step();
        return host;
    }

    /// <summary>
    /// The panel's corner is at 640 - 200 = 440 and 360 - 100 = 260, and Y grows downwards. A
    /// centred pivot moves the button back by half its size, to 390 and 235; a 600 x 300 panel
    /// starts at 640 - 300 = 340 and 360 - 150 = 210.
    /// </summary>
    public static TheoryData<string, UiRectangle> Changes() => new()
    {
        // a panel of 400 x 200 in the middle of a 1280 x 720 canvas holds a 100 x 50 button at its top left
        { "nothing", new UiRectangle(440, 260, 100, 50) },
        { "the button's position", new UiRectangle(450, 270, 100, 50) },
        { "the button's size", new UiRectangle(440, 260, 120, 50) },
        { "the button's pivot", new UiRectangle(390, 235, 100, 50) },
        { "the panel's size", new UiRectangle(340, 210, 100, 50) },
        { "the panel's anchors", new UiRectangle(0, 260, 100, 50) },
        { "the window's size", new UiRectangle(760, 260, 100, 50) },
        { "the canvas's match", new UiRectangle(440, 260, 100, 50) },
        { "the button moved to the canvas", new UiRectangle(0, 0, 100, 50) },
        { "a plain object between them gets a rectangle", new UiRectangle(450, 270, 100, 50) },
        { "the panel's rectangle leaves", new UiRectangle(0, 0, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_or_on_a_widget_moves_it_at_once(string change, UiRectangle expected)
    {
        using var host = Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<UiCanvas>();
            var panel = Rect(canvas, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(400, 200));
            // Has no rectangle of its own, so the button is laid out against the panel, the
            // nearest one above it.
            var holder = new SceneObject("Holder");
            holder.Transform.SetParent(panel.Transform);
            var button = Rect(holder, "Button", Vector2.Zero, Vector2.Zero, new(100, 50));
            button.Get<UiRect>()!.pivot = Vector2.Zero;
        });
        var e = host.Engine;
        var panel = e.FindPath("/Canvas/Panel")!;
        var holder = e.FindPath("/Canvas/Panel/Holder")!;
        var button = e.FindPath("/Canvas/Panel/Holder/Button")!.Get<UiRect>()!;
        // This read has to come before the change: without a kept result, the second read would be
        // right even if the change had gone unnoticed.
        Assert.Equal(new UiRectangle(440, 260, 100, 50), button.ScreenRect);   // laid out and kept
        switch (change)
        {
            case "the button's position": button.position = new(10, 10); break;
            case "the button's size": button.size = new(120, 50); break;
            case "the button's pivot": button.pivot = new(0.5f, 0.5f); break;
            case "the panel's size": panel.Get<UiRect>()!.size = new(600, 300); break;
            case "the panel's anchors": panel.Get<UiRect>()!.anchorMin = panel.Get<UiRect>()!.anchorMax = new(0f, 0.5f); panel.Get<UiRect>()!.position = new(200, 0); break;
            case "the window's size": e.ScreenWidth = 2560; e.ScreenHeight = 720; break;   // scale 1.414: the panel stays mid-width
            case "the canvas's match": e.FindPath("/Canvas")!.Get<UiCanvas>()!.match = 1f; break;   // same window: same scale
            case "the button moved to the canvas": button.Transform.SetParent(e.FindPath("/Canvas")!.Transform); break;
            case "a plain object between them gets a rectangle":
                // Stretched over the whole panel with no extra size and shifted by 10, the holder
                // becomes what the button is laid out against, giving 450 and 270.
                var r = holder.Add<UiRect>();
                (r.anchorMin, r.anchorMax, r.size, r.position) = (Vector2.Zero, Vector2.One, Vector2.Zero, new(10, 10));
                break;
            // With the panel's rectangle gone the button is laid out against the canvas, at 0, 0.
            // The step lets the destruction take effect first.
            case "the panel's rectangle leaves": panel.Get<UiRect>()!.Destroy(); host.Step(); break;
        }
        var got = button.ScreenRect;
        // Width has doubled and height has not, giving a scale of √2. The panel's middle is at
        // 1280, 360 on screen, so the button comes to about 997.16, 218.58 with a size of 141.42 x
        // 70.71.
        if (change == "the window's size")
        {
            float k = MathF.Sqrt(2f);
            expected = new UiRectangle(1280 - 200 * k, (720 / k / 2 - 100) * k, 100 * k, 50 * k);
        }
        // Compared to two decimals, as the scaled values carry float rounding.
        Assert.Equal(expected.X, got.X, 2);
        Assert.Equal(expected.Y, got.Y, 2);
        Assert.Equal(expected.Width, got.Width, 2);
        Assert.Equal(expected.Height, got.Height, 2);
    }

    private static string Order(HeadlessHost host) => string.Join(" ", host.Engine.Ui.Canvases().Select(c => c.Object.Path));

    [Fact]
    public void Canvases_are_known_as_they_come_and_go_in_drawing_order()
    {
        using var host = Host(s =>
        {
            s.Create("Hud").Add<UiCanvas>();
            s.Create("Dialog").Add<UiCanvas>().sortOrder = 5;
            var off = s.Create("Off");
            off.Add<UiCanvas>();
            off.SetActive(false);
            var world = s.Create("World");
            Rect(world, "Inner", Vector2.Zero, Vector2.One, Vector2.Zero).Add<UiCanvas>();
        });
        var e = host.Engine;
        // Sort order decides first and tree order breaks ties, so Dialog with 5 comes last
        // although it was made second. Off is inactive and missing.
        Assert.Equal("/Hud /World/Inner /Dialog", Order(host));

        // Off takes its place in the tree, not the end of the list.
        e.FindPath("/Off")!.SetActive(true);
        Assert.Equal("/Hud /Off /World/Inner /Dialog", Order(host));

        var late = e.ActiveScene.Create("Late");
        late.Add<UiCanvas>();
        Assert.Equal("/Hud /Off /World/Inner /Late /Dialog", Order(host));

        e.FindPath("/Dialog")!.Get<UiCanvas>()!.sortOrder = -1;
        Assert.Equal("/Dialog /Hud /Off /World/Inner /Late", Order(host));

        // A new parent changes both the path and the place: Inner now follows Hud directly.
        e.FindPath("/World/Inner")!.Transform.SetParent(e.FindPath("/Hud")!.Transform);
        Assert.Equal("/Dialog /Hud /Hud/Inner /Off /Late", Order(host));

        var kept = e.ActiveScene.Create("Kept");
        kept.Add<UiCanvas>();
        e.KeepAcrossLoads(kept);
        // Inner goes with its parent Hud, and Kept comes after the canvases of the running scene.
        e.FindPath("/Hud")!.Destroy();
        host.Step();
        Assert.Equal("/Dialog /Off /Late /Kept", Order(host));

        // Read without a step: the old scene's canvases are already gone, and only the kept one
        // has come along.
        host.Load("Other");
        Assert.Equal("/Canvas /Kept", Order(host));
    }
}
