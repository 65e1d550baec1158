/*
 * Runs engine UI behaviour inside a headless host: a small scene is built in code, frames are
 * stepped by hand, and pointer input goes through the same hit testing as a live window. Screen
 * builds the shared fixture, a canvas with one centred button wired to a Counter, and lets a test
 * add more widgets before the scene is first stepped. Tests then tap, press or move the pointer
 * and read either the click count or what HitTest and ScreenRect report. Expected pixel values
 * without an explicit window size assume 1280 x 720, so (640, 360) is the middle of the button.
 * Two tests at the edges check plain value clamping and need no host.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.UI;

namespace Busline.Engine.Tests;

public class UiTests
{
    /// <summary>
    /// Counts button clicks. Hit is reached by name through the ClickBinding made in Screen, so the
    /// count rises when the button's onClick fires and a test can tell a delivered click from a
    /// swallowed one.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Clicks;
        public void Hit() => Clicks++;
    }

    /// <summary>
    /// Both anchors get the same point, which makes size the widget's full size. A caller wanting a
    /// stretched rectangle must move anchorMax afterwards, and size then becomes a difference from
    /// the anchor span. The new object goes in as the last child of its parent, so it is drawn over
    /// its earlier siblings.
    /// </summary>
    private static SceneObject Widget(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 pos = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        var r = o.Add<UiRect>();
        r.anchorMin = r.anchorMax = anchor;
        r.size = size;
        r.position = pos;
        o.Add<UiImage>();
        return o;
    }

    /// <summary>
    /// Returns a host that has loaded the scene and run one frame. The caller owns it and must
    /// dispose it, hence the "using var __ = host" in the tests. The extra callback runs last in
    /// the scene builder, so widgets it puts on the canvas come after Play and cover it where they
    /// overlap.
    /// </summary>
    private static (HeadlessHost, Counter) Screen(Action<SceneObject, Counter> extra)
    {
        // Stays null until host.Load runs the builder lambda, which is why the tuple can only be
        // returned after the load.
        Counter? c = null;
        var host = HeadlessHost.ForCode(("Ui", s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<UiCanvas>();
            c = s.Create("Logic").Add<Counter>();
            var b = Widget(canvas, "Play", new(0.5f, 0.5f), new(200, 80));
            b.Add<UiButton>().onClick.Add(new ClickBinding(c, nameof(Counter.Hit)));
            var label = new SceneObject("Label");
            label.Transform.SetParent(b.Transform);
            label.Add<UiRect>();
            label.Add<UiText>().text = "Play";
            extra(canvas, c);
        }));
        host.Load("Ui");
        host.Step();
        return (host, c!);
    }

    /// <summary>
    /// The third row is the geometric mean of the two ratios: width 640/1280 = 0.5, height 720/720
    /// = 1, so the scale is sqrt(0.5 x 1) = 0.7071 and the 200 wide button measures about 141.4
    /// pixels. An arithmetic mean would give 0.75 and fail.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 720, 0.70710677f)] // halfway (in log space) between width 0.5 and height 1
    public void CanvasScalesWithTheWindow(int w, int h, float scale)
    {
        var (host, _) = Screen((_, _) => { });
        using var __ = host;
        // The window size changes after the scene has loaded and no frame is stepped before
        // ScreenRect is read, so the rectangle has to follow the current size and not one kept
        // from the first frame.
        host.Engine.ScreenWidth = w;
        host.Engine.ScreenHeight = h;
        var rect = host.Engine.FindPath("/Canvas/Play")!.Get<UiRect>()!.ScreenRect;
        Assert.Equal(200 * scale, rect.Width, 3);
        Assert.Equal(w / 2f, rect.Center.X, 3);
        Assert.Equal(h / 2f, rect.Center.Y, 3);
    }

    [Fact]
    public void AnchorsPlaceRectanglesInTheirParent()
    {
        var (host, _) = Screen((canvas, _) =>
        {
            var corner = Widget(canvas, "Corner", new(1, 0), new(100, 50));
            // With anchor and pivot both at (1, 0) the widget's right top corner sits on the
            // canvas's right top corner: x = 1280 - 100 = 1180, y = 0. Y grows downwards.
            corner.Get<UiRect>()!.pivot = new(1, 0);
            var stretch = Widget(canvas, "Bar", Vector2.Zero, new(-20, 0));
            var r = stretch.Get<UiRect>()!;
            // Anchors now span the parent's full width, so the size's x is added to that span:
            // 1280 - 20 = 1260. The pivot's x of 0.5 shares the missing 20 pixels between both
            // ends, which gives x = 10. Vertically the anchors still coincide, so 40 is the plain
            // height.
            r.anchorMax = new(1, 0);
            r.size = new(-20, 40);
            r.pivot = new(0.5f, 0);
        });
        using var __ = host;
        Assert.Equal(new UiRectangle(1180, 0, 100, 50), host.Engine.FindPath("/Canvas/Corner")!.Get<UiRect>()!.ScreenRect);
        Assert.Equal(new UiRectangle(10, 0, 1260, 40), host.Engine.FindPath("/Canvas/Bar")!.Get<UiRect>()!.ScreenRect);
    }

    [Fact]
    public void ThePointerClicksTheTopmostWidgetOnly()
    {
        var (host, c) = Screen((_, _) => { });
        using var __ = host;
        host.Tap(new Vector2(640, 360));
        Assert.Equal(1, c.Clicks);

        host.Tap(new Vector2(100, 100)); // nothing there
        Assert.Equal(1, c.Clicks);

        // a panel drawn later covers the button
        var canvas = host.Engine.FindPath("/Canvas")!;
        // Added to a running scene, with no frame stepped before the tap. The cover is a later
        // sibling of Play and so lies on top; the count staying at 1 shows that the click is not
        // passed down to the button beneath.
        Widget(canvas, "Cover", new(0.5f, 0.5f), new(400, 400));
        host.Tap(new Vector2(640, 360));
        Assert.Equal(1, c.Clicks);
        Assert.Equal("/Canvas/Cover", host.Engine.Ui.HitTest(new Vector2(640, 360))!.Object.Path);
    }

    /// <summary>
    /// Claims the whole screen and counts presses, so a test can prove that the pointer really
    /// reached the overlay and was not merely lost.
    /// </summary>
    private sealed class FullScreenOverlay : IPointerOverlay
    {
        public int Presses;
        public bool Covers(Vector2 screenPoint) => true;
        public void PointerDown(Vector2 screenPoint) => Presses++;
        public void PointerUp(Vector2 screenPoint) { }
    }

    /// <summary>
    /// Draws a box over the full 1280 x 720 window in immediate mode. It has no scene widget of its
    /// own, so the click report can name it only by kind, not by path.
    /// </summary>
    private sealed class GuiPanel : Component
    {
        protected internal override void OnImmediateGui(ImmediateGui gui) => gui.Box(new UiRectangle(0, 0, 1280, 720));
    }

    // A click in a test is a press and release of the real pointer: whatever covers the button takes it.
    [Theory]
    [InlineData("panel", "/Canvas/Cover")]
    [InlineData("overlay", "the overlay FullScreenOverlay")]
    [InlineData("immediate", "an immediate-mode widget")]
    public void AClickInATestGoesThroughThePointerSoACoveredButtonCannotBePressed(string cover, string takenBy)
    {
        var overlay = new FullScreenOverlay();
        // The panel and the immediate-mode cover belong to the scene and are made in the builder.
        // The overlay is registered with the engine's UI instead, so it has to wait until the host
        // exists.
        var (host, c) = Screen((canvas, _) =>
        {
            if (cover == "panel") Widget(canvas, "Cover", new(0.5f, 0.5f), new(400, 400));
            if (cover == "immediate") canvas.Scene!.Create("Gui").Add<GuiPanel>();
        });
        using var __ = host;
        if (cover == "overlay") host.Engine.Ui.AddOverlay(overlay);
        host.Step();
        // The quoted form finds a button by its label text, while a form starting with a slash is
        // a scene path. Click throws when something else takes the press, with the taker named in
        // the message; TryClick returns such a message, or null on success.
        var ex = Assert.Throws<InvalidOperationException>(() => host.Click("\"Play\""));
        Assert.Contains(takenBy, ex.Message);
        Assert.Equal(0, c.Clicks);
        if (cover == "overlay") Assert.Equal(1, overlay.Presses);
    }

    [Fact]
    public void AClickOnAButtonUnderADialogIsTakenByTheDialog()
    {
        var (host, c) = Screen((canvas, _) =>
        {
            var dialog = new SceneObject("Dialog");
            // The dialog is a root object with its own canvas, so sibling order under /Canvas does
            // not decide here. The sort order of 5 lifts its backdrop over the button.
            dialog.Add<UiCanvas>().sortOrder = 5;
            canvas.Scene!.Add(dialog);
            Widget(dialog, "Backdrop", new(0.5f, 0.5f), new(1280, 720));
        });
        using var __ = host;
        Assert.Equal("the click on /Canvas/Play was taken by /Dialog/Backdrop", host.TryClick("/Canvas/Play"));
        Assert.Equal(0, c.Clicks);

        // Deactivating the dialog's root takes the backdrop out of hit testing as well, so the
        // same button becomes clickable without any change to itself.
        host.Engine.FindPath("/Dialog")!.SetActive(false);
        Assert.Null(host.TryClick("/Canvas/Play/Label"));   // a label's press goes to its button
        Assert.Equal(1, c.Clicks);
    }

    [Fact]
    public void ReleasingOutsideTheButtonDoesNotClick()
    {
        var (host, c) = Screen((_, _) => { });
        using var __ = host;
        host.Engine.Input.PointerDown(new Vector2(640, 360));
        // The press needs a frame of its own: IsPressed is read between press and release, which
        // shows that the button did take the press before the pointer left it.
        host.Step();
        Assert.True(host.Engine.FindPath("/Canvas/Play")!.Get<UiButton>()!.IsPressed);
        host.Engine.Input.MovePointer(new Vector2(10, 10));
        // A click needs the release over the button too. The pointer is at (10, 10) when it goes
        // up, far outside the button's 540 to 740 by 320 to 400, so the press is dropped.
        host.Engine.Input.PointerUp(new Vector2(10, 10));
        host.Step();
        Assert.Equal(0, c.Clicks);
    }

    [Fact]
    public void ButtonsThatCannotBeClickedSayWhy()
    {
        var (host, c) = Screen((canvas, _) => canvas.Add<UiCanvasGroup>());
        using var __ = host;
        var play = host.Engine.FindPath("/Canvas/Play")!;
        // Resolve finds the button by the text of its child label and returns the object that
        // holds the UiButton, not the label.
        Assert.Same(play, host.Engine.Ui.Resolve("\"Play\"", out _));

        play.Get<UiButton>()!.interactable = false;
        Assert.Contains("not interactable", host.TryClick("/Canvas/Play"));
        host.Tap(new Vector2(640, 360));

        // The button is enabled again before its group is disabled, so the second tap is stopped
        // by the group alone. The zero count at the end of the test covers both taps.
        play.Get<UiButton>()!.interactable = true;
        host.Engine.FindPath("/Canvas")!.Get<UiCanvasGroup>()!.interactable = false;
        host.Tap(new Vector2(640, 360));

        play.SetActive(false);
        // ClickProblem is given the object itself, because looking it up by label passes over
        // inactive buttons. Resolve then returns null and explains itself through its out
        // parameter.
        Assert.Contains("inactive", host.Engine.Ui.ClickProblem(play));
        Assert.Null(host.Engine.Ui.Resolve("\"Play\"", out var notFound));
        Assert.Contains("no active button", notFound);
        Assert.Equal(0, c.Clicks);
    }

    [Fact]
    public void PointerTriggersGetDownDragAndUpInOrder()
    {
        var events = new List<string>();
        var (host, _) = Screen((canvas, _) =>
        {
            // Anchor (0.2, 0.8) on 1280 x 720 puts the wheel's centre at (256, 576), where the
            // press lands.
            var wheel = Widget(canvas, "Wheel", new(0.2f, 0.8f), new(200, 200));
            var t = wheel.Add<UiPointerTriggers>();
            t.Down += e => events.Add($"down {e.Position.X}");
            t.Dragged += e => events.Add($"drag {e.Delta.X}");
            t.Up += e => events.Add($"up {e.Position.X}");
        });
        using var __ = host;
        host.Engine.Input.PointerDown(new Vector2(256, 576));
        host.Step();
        host.Engine.Input.MovePointer(new Vector2(276, 576));
        host.Step();
        // The last move and the release fall into one frame. The final drag of 10 (276 to 286)
        // must still arrive, and before the up event, or a listener would miss the end of the
        // movement.
        host.Engine.Input.MovePointer(new Vector2(286, 576));
        host.Engine.Input.PointerUp(new Vector2(286, 576));
        host.Step();
        Assert.Equal(new[] { "down 256", "drag 20", "drag 10", "up 286" }, events);
    }

    /// <summary>
    /// Values outside 0 to 1 go to the nearer end. NaN needs its own handling, since it fails both
    /// comparisons of a plain clamp and would pass through; it has to read back as 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsClamped(float set, float read)
    {
        var image = new UiImage { fillAmount = set };
        Assert.Equal(read, image.fillAmount);
    }

    private sealed class GuiScreen : Component
    {
        public int Pressed;
        protected internal override void OnImmediateGui(ImmediateGui gui)
        {
            // An immediate-mode button is declared anew in each GUI pass and reports a click
            // through its return value, so the count goes up in the pass that sees it.
            if (gui.Button(new UiRectangle(10, 10, 200, 50), "Show banner")) Pressed++;
        }
    }

    [Fact]
    public void ImmediateButtonsAnswerThePointerAndTheirLabel()
    {
        GuiScreen? g = null;
        using var host = HeadlessHost.ForCode(("G", s => g = s.Create("G").Add<GuiScreen>()));
        host.Load("G");
        host.Step();
        host.Tap(new Vector2(50, 30));
        Assert.Equal(1, g!.Pressed);
        // Immediate buttons are also found by their quoted label, like scene buttons, though they
        // have no object or path. The count going from 1 to 2 shows that both ways lead to the
        // same return value.
        host.Click("\"Show banner\"");
        Assert.Equal(2, g.Pressed);
        host.Tap(new Vector2(500, 500));
        Assert.Equal(2, g.Pressed);
    }

    [Fact]
    public void ANestedCanvasTakesThePointerInItsOwnSortOrder()
    {
        // Hud is a child of Canvas and added after Cover, so by tree order alone Horn would be on
        // top. With orders 1 for the parent and 0 for the child, the child's own sort order has to
        // win over its place in the tree.
        var (host, _) = Screen((canvas, _) =>
        {
            canvas.Get<UiCanvas>()!.sortOrder = 1;
            Widget(canvas, "Cover", new(0.5f, 0.5f), new(1280, 720));
            var hud = new SceneObject("Hud");
            hud.Transform.SetParent(canvas.Transform);
            hud.Add<UiCanvas>().sortOrder = 0; // drawn below everything of its parent canvas
            Widget(hud, "Horn", new(0.5f, 0.5f), new(100, 100));
        });
        using var __ = host;
        Assert.Equal("/Canvas/Cover", host.Engine.Ui.HitTest(new Vector2(640, 360))!.Object.Path);

        // Raising the nested canvas above its parent's order of 1 reverses the result, and HitTest
        // sees the change without a frame being stepped.
        host.Engine.FindPath("/Canvas/Hud")!.Get<UiCanvas>()!.sortOrder = 2;
        Assert.Equal("/Canvas/Hud/Horn", host.Engine.Ui.HitTest(new Vector2(640, 360))!.Object.Path);
    }

    [Fact]
    public void CanvasGroupsFadeTogetherAndCanLetThePointerThrough()
    {
        var (host, c) = Screen((canvas, _) =>
        {
            canvas.Add<UiCanvasGroup>().alpha = 0.5f;
            var cover = Widget(canvas, "Cover", new(0.5f, 0.5f), new(400, 400));
            var group = cover.Add<UiCanvasGroup>();
            group.alpha = 0.5f;
            group.blocksPointer = false;
        });
        using var __ = host;
        // Nested group alphas multiply: 0.5 on the canvas times 0.5 on the cover is 0.25. These
        // values are exact in binary, so no tolerance is needed.
        Assert.Equal(0.25f, host.Engine.FindPath("/Canvas/Cover")!.Get<UiImage>()!.EffectiveColor.A);
        // The cover is still drawn but its group lets the pointer through, so the tap reaches Play
        // beneath it. Turning blocksPointer on below makes the same tap stop at the cover.
        host.Tap(new Vector2(640, 360));
        Assert.Equal(1, c.Clicks);

        host.Engine.FindPath("/Canvas/Cover")!.Get<UiCanvasGroup>()!.blocksPointer = true;
        host.Tap(new Vector2(640, 360));
        Assert.Equal(1, c.Clicks);
    }

    [Fact]
    public void AmongCanvasesOfOneSortOrderTheLaterInTheSceneIsOnTop()
    {
        using var host = HeadlessHost.ForCode(("Many", s =>
        {
            for (int i = 0; i < 40; i++)
            {
                var canvas = s.Create("Canvas" + i);
                // Multiples of 3 get order 1 and the others 0, so both orders hold many ties.
                // Canvas39 is a multiple of 3 and the last one made, which puts it on top. The
                // number of canvases matters: an unstable sort often keeps ties in place for short
                // lists and would go unnoticed with only a few.
                canvas.Add<UiCanvas>().sortOrder = i % 3 == 0 ? 1 : 0;
                Widget(canvas, "Panel", new(0.5f, 0.5f), new(400, 400));
            }
        }));
        host.Load("Many");
        Assert.Equal("/Canvas39/Panel", host.Engine.Ui.HitTest(new Vector2(640, 360))!.Object.Path);
        var order = host.Engine.Ui.Canvases().Select(c => (c.sortOrder, Place: int.Parse(c.Name["Canvas".Length..]))).ToList();
        // Canvases lists bottom to top: by sort order, then by place in the scene. OrderBy with
        // ThenBy gives that order independently, using the number in each name as the place.
        Assert.Equal(order.OrderBy(c => c.sortOrder).ThenBy(c => c.Place), order);
    }

    /// <summary>
    /// Throws on press and on release while still claiming the whole screen, so two taps raise the
    /// same error up to four times.
    /// </summary>
    private sealed class BrokenOverlay : IPointerOverlay
    {
        public bool Covers(Vector2 screenPoint) => true;
        public void PointerDown(Vector2 screenPoint) => throw new InvalidOperationException("overlay bug");
        public void PointerUp(Vector2 screenPoint) => throw new InvalidOperationException("overlay bug");
    }

    [Fact]
    public void AThrowingOverlayIsLoggedOnceAndTheFrameGoesOn()
    {
        var (host, c) = Screen((_, _) => { });
        using var __ = host;
        host.Engine.Ui.AddOverlay(new BrokenOverlay());
        host.Tap(new Vector2(640, 360));
        host.Tap(new Vector2(640, 360));
        Assert.Equal(0, c.Clicks); // the overlay still covers the button
        // Repeated errors of one overlay must collapse into a single log line, otherwise a broken
        // overlay would flood the log. The extra steps afterwards show that later frames run
        // without throwing.
        Assert.Single(host.LogLines.Lines, l => l.Contains("overlay bug"));
        host.Step(3);
    }

    [Fact]
    public void APointerTriggerLooksPressedWhileHeld()
    {
        var (host, _) = Screen((canvas, _) => Widget(canvas, "Pedal", new(0.9f, 0.9f), new(120, 160)).Add<UiPointerTriggers>());
        using var __ = host;
        var pedal = host.Engine.FindPath("/Canvas/Pedal")!.Get<UiPointerTriggers>()!;
        var at = host.Engine.Ui.CenterOf(pedal.Object);
        host.Engine.Input.PointerDown(at);
        // Held over several frames with no movement, so the pressed state has to last until the
        // release and not just for the frame of the press.
        host.Step(3);
        Assert.True(pedal.IsPressed);
        host.Engine.Input.PointerUp(at);
        host.Step();
        Assert.False(pedal.IsPressed);
    }

    /// <summary>
    /// Zero and negative steps rise to 0.001, and 0.5 is cut to 0.1. NaN cannot be ordered against
    /// either bound and falls back to 0.02.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.001f)]
    [InlineData(-1f, 0.001f)]
    [InlineData(float.NaN, 0.02f)]
    [InlineData(0.5f, 0.1f)]
    public void TheFixedStepStaysWithinSaneBounds(float set, float read)
    {
        var clock = new Busline.Engine.Timing.Clock { FixedStep = set };
        Assert.Equal(read, clock.FixedStep);
    }
}
