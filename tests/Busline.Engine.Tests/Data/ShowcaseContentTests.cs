/*
 * Runs the showcase content through a headless host and through the scene check. The tests of the
 * showcase itself use the real content folder and build list, step the engine by hand and read the
 * result off scene objects. The tests of the checker and of the folder search build small
 * temporary content instead, so their expected messages depend only on the JSON written in the
 * test.
 */
using Busline.Engine.Data;
using Busline.Engine.Hosting;
using Busline.Engine.Scenes;
using Busline.Engine.Showcase;
using Busline.Engine.UI;

namespace Busline.Engine.Tests.Data;

public class ShowcaseContentTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. Scenes and build list come from the same root,
    /// so a scene loads here under the names the real list gives.
    /// </summary>
    private static HeadlessHost RealHost()
    {
        var root = ContentPaths.FindRoot();
        return new HeadlessHost(new FileSceneSource(root, ComponentTypes.ForEngine()), BuildListFile.Read(root));
    }

    [Fact]
    public void The_showcase_scenes_pass_the_scene_check()
    {
        var root = ContentPaths.FindRoot();
        // Problems of both scenes go into one list, so a failure shows them together.
        var problems = SceneChecker.Check(root, ComponentTypes.ForEngine(), BuildListFile.Read(root), "Showcase");
        problems.AddRange(SceneChecker.Check(root, ComponentTypes.ForEngine(), BuildListFile.Read(root), "ShowcaseSecond"));
        Assert.Empty(problems);
    }

    [Fact]
    public void Next_scene_goes_through_the_loading_panel_and_back_comes_straight_home()
    {
        using var host = RealHost();
        host.Load("Showcase");
        var loading = host.Find("/Canvas/Loading");
        Assert.False(loading.ActiveSelf);
        Assert.Equal(0.95f, loading.Get<UiCanvasGroup>()!.alpha);

        // Set before the click, so the load that the click starts already runs with this setting.
        host.Engine.Scenes.StepsPerFrame = 2;
        host.Click("\"Next scene\"");
        Assert.True(loading.ActiveSelf);
        var bar = host.Find("/Canvas/Loading/Bar").Get<UiProgressBar>()!;
        float seen = 0f;
        // The bar is read only while the first scene is still current, and the highest value is
        // kept. A bar that never moves leaves seen at 0 and fails the lower bound of 0.01; a
        // switch that takes more than 200 steps fails here.
        Assert.True(host.StepUntil(() =>
        {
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
        using var host = RealHost();
        host.Load("Showcase");
        var status = host.Find("/Canvas/Status").Get<UiText>()!;
        var counter = host.Find("/Canvas/Counter").Get<UiText>()!;
        // Times add up across the calls: 1.2 s is before the delayed call, 1.7 s is after it, and
        // at 3.2 s three whole seconds have been counted.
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
        // The object names itself as loading, so that field is set while slider is not. The JSON
        // gives no nextScene, so the name in the last message comes from the component's own
        // default.
        using var content = EngineContent.New("Lacking").Scene("Lacking", """
            { "objects": [ { "name": "Controller", "components": [ { "type": "ShowcaseScript", "loading": "/Controller" } ] } ] }
            """);
        var problems = SceneChecker.CheckAll(content.Root, EngineContent.Types());
        Assert.Contains("Lacking: /Controller (ShowcaseScript): needs a sound object buttonclick (an object of that name with a SoundSource)", problems);
        Assert.Contains("Lacking: /Controller (ShowcaseScript): status is not set", problems);
        Assert.Contains("Lacking: /Controller (ShowcaseScript): loading is set but slider is not", problems);
        Assert.Contains("Lacking: /Controller (ShowcaseScript): nextScene ShowcaseSecond is not in the build list", problems);
    }

    [Fact]
    public void The_scene_check_reports_a_scene_that_does_not_load()
    {
        using var content = EngineContent.New("Fine", "Broken")
            .Scene("Fine", """{ "objects": [] }""")
            .Scene("Broken", """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
        var problems = SceneChecker.CheckAll(content.Root, EngineContent.Types());
        // Comparing the whole list also proves that Fine adds no problem. Column 57 is the opening
        // quote of "Nope", counted from 1.
        Assert.Equal(new[] { "Scene Broken failed to load: content/scenes/Broken.scene.json:1:57: /A: unknown component type 'Nope'" }, problems);
    }

    [Fact]
    public void Content_is_found_by_walking_up_from_a_folder_inside_it()
    {
        using var content = EngineContent.New();
        // The start folder is a/b beside the content folder, so the search has to climb two levels
        // before it can see it.
        var deep = Directory.CreateDirectory(Path.Combine(Path.GetDirectoryName(content.Root)!, "a", "b")).FullName;
        Assert.Equal(content.Root, ContentPaths.FindAbove(deep));
    }
}
