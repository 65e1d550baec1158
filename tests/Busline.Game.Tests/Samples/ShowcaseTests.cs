/*
 * Runs the two showcase scenes on the real content and holds their script to what the player sees:
 * the loading panel on the way out, the direct way back, a delayed message and a counter of
 * seconds. The scene checker is tried from both sides, with real scenes that must give no problems
 * and with a small scene written to lack things.
 */
using Busline.Engine.Data;
using Busline.Engine.Hosting;
using Busline.Engine.UI;
using Busline.Game.Foundation;
using Busline.Game.Samples;
using Busline.TestSupport;

namespace Busline.Game.Tests.Samples;

/// <summary>The sample scenes of the real content and their script.</summary>
public class ShowcaseTests : GameTestBase
{
    [Fact]
    public void The_showcase_scenes_pass_the_scene_check()
    {
        var root = GameBoot.ContentRoot();
        // The checker receives this function, not an engine, and supplies the log itself. A new
        // memory backend per call keeps preferences from passing between boots.
        Engine.Core.GameEngine Boot(Engine.Logging.Log log) => GameBoot.Create(new Engine.Prefs.MemoryPreferenceBackend(), log, root);
        var problems = SceneChecker.Check(Boot, "Showcase");
        problems.AddRange(SceneChecker.Check(Boot, "ShowcaseSecond"));
        Assert.Empty(problems);
    }

    [Fact]
    public void Next_scene_goes_through_the_loading_panel_and_back_comes_straight_home()
    {
        var host = Headless();
        host.Load("Showcase");
        var loading = host.Find("/Canvas/Loading");
        Assert.False(loading.ActiveSelf);
        Assert.Equal(0.95f, loading.Get<UiCanvasGroup>()!.alpha);

        host.Engine.Scenes.StepsPerFrame = 2;
        host.Click("\"Next scene\"");
        Assert.True(loading.ActiveSelf);
        var bar = host.Find("/Canvas/Loading/Bar").Get<UiProgressBar>()!;
        float seen = 0f;
        Assert.True(host.StepUntil(() =>
        {
            // The bar belongs to the first scene, so it is read only while that scene is active.
            // The highest value is kept, and the lower bound below fails if the bar never left
            // zero.
            if (host.Scene.Name == "Showcase") seen = Math.Max(seen, bar.value);
            return host.Scene.Name == "ShowcaseSecond";
        }, 200));
        Assert.InRange(seen, 0.01f, 1f);

        host.Click("\"Back\"");
        host.Step();
        Assert.Equal("Showcase", host.Scene.Name);
    }

    [Fact]
    public void The_showcase_script_shows_a_delayed_call_and_counts_seconds()
    {
        var host = Headless();
        host.Load("Showcase");
        var status = host.Find("/Canvas/Status").Get<UiText>()!;
        var counter = host.Find("/Canvas/Counter").Get<UiText>()!;
        // The steps add up to 1.2, 1.7 and 3.2 seconds: the message must change between the first
        // two, and the counter must show 3 whole seconds at the last.
        host.StepSeconds(1.2f);
        Assert.Equal("Waiting for a delayed call...", status.text);
        host.StepSeconds(0.5f);
        Assert.Equal("A delayed call arrived.", status.text);
        host.StepSeconds(1.5f);
        Assert.Equal("3 s", counter.text);
        Assert.Equal(3, host.Find("/Controller").Get<ShowcaseScript>()!.Counted);
    }

    [Fact]
    public void The_scene_check_names_what_a_scene_lacks()
    {
        // One object is enough for four problems. It points loading at itself and leaves out the
        // rest, so the name ShowcaseSecond in the last message does not come from this JSON.
        using var content = new TempContent("Lacking").Scene("Lacking", """
            { "objects": [ { "name": "Controller", "components": [ { "type": "ShowcaseScript", "loading": "/Controller" } ] } ] }
            """);
        var problems = GameBoot.CheckScenes(content.Root);
        Assert.Contains("Lacking: /Controller (ShowcaseScript): needs a sound object buttonclick (an object of that name with a SoundSource)", problems);
        Assert.Contains("Lacking: /Controller (ShowcaseScript): status is not set", problems);
        Assert.Contains("Lacking: /Controller (ShowcaseScript): loading is set but slider is not", problems);
        Assert.Contains("Lacking: /Controller (ShowcaseScript): nextScene ShowcaseSecond is not in the build list", problems);
    }

}
