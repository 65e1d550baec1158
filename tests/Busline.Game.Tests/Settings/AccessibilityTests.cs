/*
 * Checks three accessibility settings on a running level. Captions must follow a sound cue onto
 * the overlay and vanish after their time, and repeated cues must allocate nothing. The
 * safe-colour switch must reach the engine, and the reduced-motion switch must undo a slowed clock
 * without the scene being loaded again.
 */
using Busline.Engine.Audio;
using Busline.Engine.UI;
using Busline.Game.Effects;
using Busline.Game.Foundation;
using Busline.Game.Settings;
using Busline.TestSupport;

namespace Busline.Game.Tests.Settings;

/// <summary>Captions of the sound cues, the colour-blind switch and the slow-motion switch, in real scenes.</summary>
public class AccessibilityTests : GameTestBase
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_cue_is_captioned_for_a_few_seconds_only_while_captions_are_on(bool on)
    {
        var host = Headless();
        if (on) GameSettings.Of(host.Engine).Set(GameSettings.Captions, 1f);
        host.Engine.Prefs.SetInt(PrefKeys.CurrentLevel, 1);
        host.Load("LevelFixture");
        host.Step(2);
        var captions = Captions.Of(host.Engine);
        Assert.True(host.Engine.Audio.PlayObject(SoundNames.LevelComplete));
        Assert.Equal(on ? new[] { "[Fanfare: level complete]" } : Array.Empty<string>(), captions.Showing.ToArray());
        var items = new List<OverlayItem>();
        captions.Emit(items, 1280, 720);
        Assert.Equal(on, items.Any(i => i.Text == "[Fanfare: level complete]"));
        // The extra 0.2 seconds carries the clock past the end of the caption's time, so the check
        // does not sit on the boundary.
        host.StepSeconds(Captions.ShownSeconds + 0.2f);
        Assert.Empty(captions.Showing);
        // Emit adds to the list it is given, so the earlier items must go before an empty result
        // means anything.
        items.Clear();
        captions.Emit(items, 1280, 720);
        Assert.Empty(items);

        // a cue heard again and again (a bus's doors at every stop, its brake, a crash) makes nothing new
        var cue = host.Engine.FindObject(SoundNames.LevelComplete)!.Get<SoundSource>()!;
        // This play comes before the measurement, so that first-time allocations are not counted;
        // the five that follow must add zero bytes on this thread. The caption list is read only
        // afterwards, because ToArray allocates, and six plays must still show one caption.
        cue.Play();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) cue.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(on ? new[] { "[Fanfare: level complete]" } : Array.Empty<string>(), captions.Showing.ToArray());
    }

    [Fact]
    public void The_palette_switch_reaches_the_engine_and_no_slow_motion_keeps_a_slowed_scene_at_full_speed()
    {
        var host = Headless();
        var s = GameSettings.Of(host.Engine);
        Assert.False(host.Engine.SafeColours);
        s.Set(GameSettings.SafeColours, 1f);
        Assert.True(host.Engine.SafeColours);

        host.Load("LevelFixture");
        host.Step(2);
        host.Engine.ActiveScene.Create("SlowMotion").Add<slowmotiontest>();
        // Starting from 1 proves that the 0.5 read below was set by the component during the two
        // steps.
        host.Engine.Clock.TimeScale = 1f;
        host.Step(2);
        Assert.Equal(0.5f, host.Engine.Clock.TimeScale);
        s.Set(GameSettings.ReduceMotion, 1f);
        host.Step(2);
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
    }
}
