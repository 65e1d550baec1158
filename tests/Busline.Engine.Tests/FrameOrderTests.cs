/*
 * Pins down the order in which the engine calls component hooks, and when adding, switching,
 * destroying and failing take effect. Scenes are built in code, and HookProbe components write
 * each hook they override into a journal that the tests compare with an expected list. Most tests
 * step the host once to get the first run out of the way, clear the journal, act, and step again.
 * Two small private components throw or switch their own object off, to show that a fault or an
 * early switch-off stays contained.
 */
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.UI;

namespace Busline.Engine.Tests;

public class FrameOrderTests
{
    private static (HeadlessHost Host, HookProbe HookProbe) OneProbe()
    {
        HookProbe? probe = null;
        // The builder assigns the probe, so the variable is usable only after Load has run it. The
        // caller owns the returned host and must dispose it.
        var host = HeadlessHost.ForCode(("Only", scene =>
        {
            var o = scene.Create("Thing");
            probe = o.Add<HookProbe>();
        }));
        host.Load("Only");
        return (host, probe!);
    }

    [Fact]
    public void HooksRunInTheDocumentedOrder()
    {
        var (host, p) = OneProbe();
        using var _ = host;
        Assert.Equal(new[] { "p.created", "p.enabled" }, p.Journal);
        p.Journal.Clear();

        p.CallLater(nameof(HookProbe.Delayed), 0f);
        // The sequence notes "seq" during this call, and the clear below drops that entry. The
        // "p.seq" expected later therefore comes from resuming after the first wait.
        p.StartSequence(p.Seq()); // runs to its first wait at once
        p.Journal.Clear();
        // At 0.02 s a step, 0.05 s gives two steps and leaves 0.01 s over, hence two "p.fixed"
        // entries ahead of the frame hook.
        host.FrameTime = 0.05f;   // two whole fixed steps and a bit
        host.Step();

        Assert.Equal(new[] { "p.firstrun", "p.fixed", "p.fixed", "p.frame", "p.delayed", "p.seq", "p.after", "p.gui" }, p.Journal);
    }

    [Fact]
    public void PointerClickRunsBeforeFirstRunAndBindingsRunInOrder()
    {
        HookProbe? a = null, b = null;
        using var host = HeadlessHost.ForCode(("Ui", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.Add<UiCanvas>();
            var button = new SceneObject("Button");
            button.Transform.SetParent(canvas.Transform);
            var rect = button.Add<UiRect>();
            rect.size = new(200, 100);
            button.Add<UiImage>();
            var ui = button.Add<UiButton>();
            var holder = scene.Create("Holder");
            a = holder.Add<HookProbe>(); a.Label = "a";
            b = holder.Add<HookProbe>(); b.Label = "b";
            // The bindings are added b first, against the order in which the components were
            // added, so the journal shows that binding order decides.
            ui.onClick.Add(new ClickBinding(b, nameof(HookProbe.Clicked)));
            // Poke takes a float while the argument is a double, so the binding has to convert it
            // before the call.
            ui.onClick.Add(new ClickBinding(a, nameof(HookProbe.Poke), 2.5));
        }));
        host.Load("Ui");
        a!.Journal.Clear();
        b!.Journal.Clear();
        var shared = new List<string>();
        // One common list makes the order between the two probes visible, which separate journals
        // could not show.
        a.Journal = shared; b.Journal = shared;

        host.Tap(new System.Numerics.Vector2(640, 360));

        Assert.Equal("a.firstrun", shared[0]);
        int click = shared.IndexOf("b.click");
        // The first run holds index 0, so the click must come later. A missing click gives -1 and
        // fails here as well, with the journal as the message.
        Assert.True(click > 0, string.Join(",", shared));
        Assert.Equal("a.poke 2.5", shared[click + 1]);
    }

    [Fact]
    public void AFrameRunsAtMostFiveFixedStepsAndDropsTheRest()
    {
        var (host, p) = OneProbe();
        using var _ = host;
        host.Step();
        p.Journal.Clear();
        // The frame time limit is raised so that the whole second reaches the fixed step loop and
        // the limit of five is what cuts it.
        host.Engine.Clock.MaxFrameTime = 10f;
        host.Engine.RunFrame(1.0f); // fifty steps' worth
        Assert.Equal(5, p.Journal.Count(j => j == "p.fixed"));
        p.Journal.Clear();
        // Of the fifty steps due, five ran and 45 were dropped. Had they been kept as a backlog,
        // this short frame would run five again instead of one.
        host.Engine.RunFrame(0.02f);
        Assert.Equal(1, p.Journal.Count(j => j == "p.fixed"));
    }

    [Theory]
    [InlineData(1.0f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0.2f, 10)]
    [InlineData(0f, 0)]
    public void FixedStepsFollowScaledTime(float scale, int expected)
    {
        var (host, p) = OneProbe();
        using var _ = host;
        host.Step();
        p.Journal.Clear();
        host.Engine.Clock.TimeScale = scale;
        host.FrameTime = 0.01f;
        host.Step(100);
        // A hundred frames of 0.01 s make 1 s. At scale 0.5 that is 0.5 s of game time, or 25
        // steps of 0.02 s. The margin of one allows for time left over from the warm-up step and
        // for float rounding.
        Assert.InRange(p.Journal.Count(j => j == "p.fixed"), expected - 1, expected + 1);
    }

    [Fact]
    public void ComponentAddedDuringAFrameJoinsAtTheNextBoundary()
    {
        var (host, p) = OneProbe();
        using var _ = host;
        host.Step();
        // Label and journal are set after Add, so anything noted during Add lands in the new
        // probe's own list and not in the shared one.
        var late = p.Object.Add<HookProbe>();
        late.Label = "late";
        late.Journal = p.Journal;
        p.Journal.Clear();
        host.Step();
        // The late probe gets its first run before either probe's frame hook, then takes its turn
        // after the older one.
        Assert.Equal(new[] { "late.firstrun", "p.frame", "late.frame" }, p.Journal.Where(j => j.EndsWith("firstrun") || j.EndsWith("frame")));
    }

    [Fact]
    public void InactiveObjectsAreCreatedWhenFirstSwitchedOn()
    {
        HookProbe? p = null;
        using var host = HeadlessHost.ForCode(("S", scene =>
        {
            var parent = scene.Create("Parent");
            // The parent is off before the child is attached, so the child has never been active
            // when the scene loads.
            parent.SetActive(false);
            var child = new SceneObject("Child");
            child.Transform.SetParent(parent.Transform);
            p = child.Add<HookProbe>();
        }));
        host.Load("S");
        host.Step(3);
        Assert.Empty(p!.Journal);

        host.Engine.FindPath("/Parent")!.SetActive(true);
        // No step lies between SetActive and this check: created and enabled run inside the call,
        // while the first run waits for the next frame.
        Assert.Equal(new[] { "p.created", "p.enabled" }, p.Journal);
        host.Step();
        Assert.Contains("p.firstrun", p.Journal);
        host.Engine.FindPath("/Parent")!.SetActive(false);
        Assert.Equal("p.disabled", p.Journal[^1]);
        p.Journal.Clear();
        host.Step(2);
        Assert.Empty(p.Journal);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var (host, p) = OneProbe();
        using var _ = host;
        host.Step();
        p.Object.Destroy();
        // Destroy only marks the object. It can still be found and gets one more full frame before
        // the disabled and destroyed hooks run.
        Assert.False(p.Object.IsDestroyed);
        Assert.NotNull(host.Engine.FindObject("Thing"));
        p.Journal.Clear();
        host.Step();
        // Fixed steps are filtered out because their number depends on the frame time, not on the
        // destroy order.
        Assert.Equal(new[] { "p.frame", "p.after", "p.gui", "p.disabled", "p.destroyed" }, p.Journal.Where(j => j != "p.fixed"));
        Assert.Null(host.Engine.FindObject("Thing"));
    }

    private sealed class Thrower : Component
    {
        public int Frames;
        /// <summary>
        /// The count rises before the throw, so it shows that the hook is still called every frame
        /// after failing.
        /// </summary>
        protected internal override void OnFrame() { Frames++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void AFailingHookIsLoggedOnceAndTheGameGoesOn()
    {
        Thrower? t = null;
        HookProbe? p = null;
        using var host = HeadlessHost.ForCode(("S", scene =>
        {
            var o = scene.Create("Bad");
            t = o.Add<Thrower>();
            p = scene.Create("Good").Add<HookProbe>();
        }));
        host.Load("S");
        host.Step(10);
        Assert.Equal(10, t!.Frames);
        Assert.Equal(10, p!.Journal.Count(j => j == "p.frame"));
        // Ten failures leave one error line, and it must name the hook, the object path and the
        // exception message.
        var errors = host.LogLines.LinesAt(Logging.LogLevel.Error);
        var line = Assert.Single(errors);
        Assert.Contains("Thrower.frame failed on /Bad", line);
        Assert.Contains("boom", line);
    }

    private sealed class SwitchesOff : Component
    {
        public bool InCreated;
        /// <summary>
        /// The flag picks which hook switches the object off. It is set after Add, so the true case
        /// relies on OnCreated not running inside Add.
        /// </summary>
        protected internal override void OnCreated() { if (InCreated) Object.SetActive(false); }
        protected internal override void OnEnabled() { if (!InCreated) Object.SetActive(false); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnObjectSwitchedOffByItsOwnHookWakesNothingElse(bool inCreated)
    {
        HookProbe? sibling = null, child = null;
        using var host = HeadlessHost.ForCode(("S", scene =>
        {
            var o = scene.Create("Shy");
            o.Add<SwitchesOff>().InCreated = inCreated;
            sibling = o.Add<HookProbe>();
            var c = new SceneObject("Child");
            c.Transform.SetParent(o.Transform);
            child = c.Add<HookProbe>();
        }));
        host.Load("S");
        host.Step(2);
        Assert.False(host.Engine.FindPath("/Shy")!.ActiveSelf);
        // The probe sits after the switching component on the same object, so an empty journal
        // means the wake-up stopped before reaching it.
        Assert.Empty(sibling!.Journal);
        Assert.Empty(child!.Journal);
        Assert.False(sibling.IsActiveAndEnabled);
    }

    /// <summary>
    /// Kept out of line so that no strong reference to the component lingers in the calling test's
    /// stack frame, where it could keep the object alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference FailOnce(HeadlessHost host)
    {
        host.Load("Bad");
        host.Step(2);
        return new WeakReference(host.Engine.FindObject("Bad")!.Get<Thrower>());
    }

    [Fact]
    public void AFailedComponentIsNotKeptAliveByItsLogOnceRecord()
    {
        using var host = HeadlessHost.ForCode(("Bad", s => s.Create("Bad").Add<Thrower>()), ("Next", s => s.Create("Fine")));
        var weak = FailOnce(host);
        host.Load("Next");
        host.Step(2);
        // The second collection frees objects that the first one only queued for finalization.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.IsAlive);
    }
}
