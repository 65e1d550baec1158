/*
 * Checks what runs over time in the engine: delayed and repeating calls, sequences that yield
 * waits, and the loading panel that follows a background load. Tests start work on a component,
 * set the time scale or switch the object off, then step the host by frames or seconds and read
 * the component's counters. Two further tests cover messages sent by name and errors thrown inside
 * a sequence. The loading tests use a scene source with many build steps, so that a load lasts
 * several frames.
 */
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Scenes;
using Busline.Engine.Timing;
using Busline.Engine.UI;

namespace Busline.Engine.Tests;

public class TimeAndSequenceTests
{
    private sealed class Timers : Component
    {
        public int Fired, Repeats, Frames, Seconds;
        public void Fire() => Fired++;
        public void Repeat() => Repeats++;

        public IEnumerator<Wait?> CountFrames()
        {
            while (true) { yield return Wait.Frame; Frames++; }
        }

        /// <summary>
        /// The condition throws as soon as it is tested, since it reads a member of null. Frames
        /// becomes -1 only if the sequence is wrongly resumed after that.
        /// </summary>
        public IEnumerator<Wait?> WaitOnSomethingBroken()
        {
            SceneObject? gone = null;
            yield return Wait.Until(() => gone!.ActiveSelf);
            Frames = -1;
        }

        public IEnumerator<Wait?> CountSeconds()
        {
            while (true) { yield return Wait.Seconds(1f); Seconds++; }
        }
    }

    /// <summary>
    /// Loads a scene with one Timers component and runs one frame, so tests start on an object that
    /// is already running. The caller must dispose the host, which is what the "using var _" lines
    /// do.
    /// </summary>
    private static (HeadlessHost, Timers) Host()
    {
        Timers? t = null;
        var host = HeadlessHost.ForCode(("S", s => t = s.Create("T").Add<Timers>()));
        host.Load("S");
        host.Step();
        return (host, t!);
    }

    [Fact]
    public void TimeScaleZeroFreezesDelayedCallsAndSecondsWaitsButNotFrameWaits()
    {
        var (host, t) = Host();
        using var _ = host;
        t.CallLater(nameof(Timers.Fire), 0.5f);
        t.CallRepeating(nameof(Timers.Repeat), 0.1f, 0.1f);
        t.StartSequence(t.CountFrames());
        t.StartSequence(t.CountSeconds());
        host.Engine.Clock.TimeScale = 0f;
        t.CallLater(nameof(Timers.Fire), 0f); // due at once, yet no game time passes

        host.StepSeconds(3f);
        Assert.Equal((0, 0, 0), (t.Fired, t.Repeats, t.Seconds));
        // Three seconds at 60 frames a second make 180 frame waits, though game time did not move.
        Assert.Equal(180, t.Frames);

        host.Engine.Clock.TimeScale = 1f;
        // A little over one second, so that rounding in the summed frame times cannot leave the
        // one-second wait just short.
        host.StepSeconds(1.01f);
        // Both calls to Fire have now run: the one after 0.5 s and the one that was due at once
        // but held back by scale 0.
        Assert.Equal(2, t.Fired);
        // Repeats fall due at 0.1, 0.2 and so on up to 1.0; rounding decides whether the tenth is
        // still in time.
        Assert.InRange(t.Repeats, 9, 10);
        Assert.Equal(1, t.Seconds);
    }

    [Fact]
    public void SlowMotionStretchesDelayedCalls()
    {
        var (host, t) = Host();
        using var _ = host;
        host.Engine.Clock.TimeScale = 0.5f;
        t.CallLater(nameof(Timers.Fire), 1f);
        // At half speed 1.9 s is 0.95 s of game time, too early for the call; 0.2 s more brings it
        // to 1.05.
        host.StepSeconds(1.9f);
        Assert.Equal(0, t.Fired);
        host.StepSeconds(0.2f);
        Assert.Equal(1, t.Fired);
    }

    [Fact]
    public void CancelledAndDestroyedCallsNeverFire()
    {
        var (host, t) = Host();
        using var _ = host;
        var h = t.CallLater(nameof(Timers.Fire), 0.1f);
        h.Cancel();
        t.CallLater(nameof(Timers.Repeat), 0.1f);
        // The first call was cancelled through its handle, this one by the method's name.
        t.CancelCalls(nameof(Timers.Repeat));
        host.StepSeconds(0.5f);
        Assert.Equal((0, 0), (t.Fired, t.Repeats));

        t.CallLater(nameof(Timers.Fire), 0.1f);
        t.Object.Destroy();
        host.StepSeconds(0.5f);
        Assert.Equal(0, t.Fired);
    }

    [Fact]
    public void ADelayedCallToAnUnknownOperationIsAnError()
    {
        var (host, t) = Host();
        using var _ = host;
        var h = t.CallLater("NoSuchOperation", 0.1f);
        // The caller still gets a handle, but it is finished from the start; the log names both
        // the operation and the object.
        Assert.True(h.IsFinished);
        Assert.Contains(host.LogLines.LinesAt(Logging.LogLevel.Error), l => l.Contains("NoSuchOperation") && l.Contains("/T"));
    }

    [Fact]
    public void SequencesStopWhenTheirObjectIsSwitchedOff()
    {
        var (host, t) = Host();
        using var _ = host;
        t.StartSequence(t.CountFrames());
        host.Step(3);
        t.Object.SetActive(false);
        host.Step(3);
        t.Object.SetActive(true);
        host.Step(3);
        // Only the three steps before the switch count: switching the object on again does not
        // resume the sequence.
        Assert.Equal(3, t.Frames);

        // switched off and on again between two runs of the sequences: still stopped
        t.StartSequence(t.CountFrames());
        host.Step(2);
        t.Object.SetActive(false);
        t.Object.SetActive(true);
        host.Step(3);
        // The earlier 3 plus the 2 frames of the new sequence.
        Assert.Equal(5, t.Frames);
    }

    [Fact]
    public void MessagesReachEveryComponentByName()
    {
        var (host, t) = Host();
        using var _ = host;
        var second = t.Object.Add<HookProbe>();
        // Timers has no Poke, so the message must pass it by and reach the other component on the
        // same object.
        t.Send(t.Object, nameof(HookProbe.Poke), 0.25f);
        Assert.Contains("p.poke 0.25", second.Journal);
        t.Send(t.Object, "Nothing", 1f);
        Assert.Contains(host.LogLines.Lines, l => l == "Message Nothing sent to /T has no receiver.");
    }

    /// <summary>A screen with the shared loading panel: objects "Panel" (inactive) with a progress bar, and a loader.</summary>
    private sealed class Screen : Component
    {
        public SceneObject? loading;
        public UiProgressBar? slider;
        public string destination = "Next";
        public void Go() => LoadingPanel.Start(this, loading, slider, destination);
    }

    private static void BuildScreen(Scene s)
    {
        var panel = s.Create("Panel");
        var bar = panel.Add<UiProgressBar>();
        panel.SetActive(false);
        var screen = s.Create("Screen").Add<Screen>();
        screen.loading = panel;
        screen.slider = bar;
        for (int i = 0; i < 200; i++) s.Create("Filler" + i);
    }

    private static void BuildNext(Scene s)
    {
        s.Create("Arrived");
        for (int i = 0; i < 200; i++) s.Create("Filler" + i);
    }

    /// <summary>
    /// The first step builds the scene's real content through the callback and each later one adds
    /// a single object, so the number of steps sets how long a load lasts.
    /// </summary>
    private sealed class StepwisePlan(string name, int steps, Action<Scene> each) : ScenePlan
    {
        public override string Name => name;
        public override int StepCount => steps;
        public override void RunStep(int index, Scene target) { if (index == 0) each(target); else target.Create("Step" + index); }
    }

    private sealed class StepwiseSource : ISceneSource
    {
        public ScenePlan? Prepare(string name, out string? error)
        {
            error = null;
            // Any name but "First" gets a plan here, even "Nowhere", so a refusal of that name
            // comes from the build list given to the host and not from this source.
            return name == "First" ? new StepwisePlan(name, 1, BuildScreen) : new StepwisePlan(name, 100, BuildNext);
        }
    }

    [Fact]
    public void TheLoadingPanelFinishesAtTimeScaleZeroAndMovesItsBar()
    {
        using var host = new HeadlessHost(new StepwiseSource(), new[] { "First", "Next" });
        // Ten of the 100 steps a frame spread the load over about ten frames.
        host.Engine.Scenes.StepsPerFrame = 10;
        host.Load("First");
        host.Step();
        // With game time stopped, the panel would hang if it waited on scaled seconds.
        host.Engine.Clock.TimeScale = 0f;
        var bar = host.Engine.FindPath("/Panel")!.Get<UiProgressBar>()!;
        host.Engine.FindOfType<Screen>()!.Go();
        Assert.True(host.Engine.FindPath("/Panel")!.ActiveSelf);

        var seen = new List<float>();
        // The limit of 30 frames ends the loop if the load never finishes; the scene check below
        // then fails.
        for (int i = 0; i < 30 && host.Scene.Name == "First"; i++)
        {
            host.Step();
            // The bar belongs to the old scene, so it is read only while that scene still runs.
            if (host.Scene.Name == "First") seen.Add(bar.value);
        }
        Assert.Equal("Next", host.Scene.Name);
        Assert.NotNull(host.Engine.FindObject("Arrived"));
        Assert.True(seen.Count >= 5, $"only {seen.Count} frames of progress");
        // Comparing the values with their sorted copy shows that the bar never moved backwards.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.InRange(seen[^1], 0.5f, 0.9f);
    }

    [Fact]
    public void ALoadingPanelToAnUnknownSceneGoesAwayAndTheScreenStays()
    {
        using var host = new HeadlessHost(new StepwiseSource(), new[] { "First", "Next" });
        host.Load("First");
        host.Step();
        var screen = host.Engine.FindOfType<Screen>()!;
        screen.destination = "Nowhere";
        screen.Go();
        host.Step(3);
        Assert.Equal("First", host.Scene.Name);
        // Go switches the panel on, so finding it off shows that the failed load hid it again.
        Assert.False(host.Engine.FindPath("/Panel")!.ActiveSelf);
        Assert.Contains("Scene Nowhere cannot be loaded: it is not in the build list.", host.LogLines.Lines);
    }

    [Fact]
    public void AConditionThatThrowsEndsItsSequenceAndTheFrameGoesOn()
    {
        var (host, t) = Host();
        using var _ = host;
        var probe = t.Object.Add<HookProbe>();
        t.StartSequence(t.WaitOnSomethingBroken());
        // Drops what the probe has written so far, so that just the next three frames are counted.
        probe.Journal.Clear();
        host.Step(3);
        // One "p.after" entry for each of the three steps shows that the exception did not cut a
        // frame short.
        Assert.Equal(3, probe.Journal.Count(j => j == "p.after"));
        Assert.Equal(0, t.Frames);
        // Three frames but a single error: the sequence is ended at the first throw, not tested
        // again each frame.
        Assert.Single(host.LogLines.LinesAt(Logging.LogLevel.Error), l => l.Contains("Timers.sequence failed on /T"));
    }
}
