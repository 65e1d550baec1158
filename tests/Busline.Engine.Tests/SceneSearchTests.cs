/*
 * Builds one small scene with active, inactive and kept objects and runs the engine's searches
 * over it. World loads the scene and then moves one object to the kept set; the test compares the
 * paths found, and their order, with that tree. Ordinary searches skip whatever is inactive itself
 * or through a parent, while FindObjectAnywhere and Walk do not.
 */
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.UI;

namespace Busline.Engine.Tests;

/// <summary>The engine's searches: active objects only, in hierarchy order, the running scene before the kept set.</summary>
public class SceneSearchTests
{
    private static HeadlessHost World()
    {
        var host = HeadlessHost.ForCode(("S", s =>
        {
            var a = s.Create("A");
            a.Tag = "Stop";
            var hidden = new SceneObject("Hidden") { Tag = "Stop" };
            hidden.Transform.SetParent(a.Transform);
            hidden.SetActive(false);
            var under = new SceneObject("Target") { Tag = "Stop" };   // under an inactive parent: never found
            under.Transform.SetParent(hidden.Transform);
            under.Add<UiText>().text = "hidden";
            var b = s.Create("B");
            var target = new SceneObject("Target") { Tag = "Stop" };
            target.Transform.SetParent(b.Transform);
            target.Add<UiText>().text = "shown";
            // Becomes a root of S at first; it can be moved to the kept set only after the load
            // below has built it.
            s.Create("Kept").Tag = "Stop";
        }));
        host.Load("S");
        host.Engine.KeepAcrossLoads(host.Engine.FindPath("/Kept")!);
        return host;
    }

    [Fact]
    public void Searches_see_active_objects_only_in_hierarchy_order_running_scene_first()
    {
        using var host = World();
        var e = host.Engine;
        Assert.Equal("/B/Target", e.FindObject("Target")!.Path);
        Assert.Equal("/A", e.FindWithTag("Stop")!.Path);
        // Five objects carry this tag. Hidden and the Target below it drop out, and Kept comes
        // last because it is no longer in the running scene.
        Assert.Equal(new[] { "/A", "/B/Target", "/Kept" }, e.FindAllWithTag("Stop").Select(o => o.Path));
        Assert.Equal("shown", e.FindOfType<UiText>()!.text);
        Assert.Equal(new[] { "shown" }, e.FindAllOfType<UiText>().Select(t => t.text));
        Assert.Equal("/Kept", e.FindObject("Kept")!.Path);
        Assert.Null(e.FindObject("Hidden"));
        Assert.Null(e.FindWithTag("Nobody"));
        Assert.Equal("/A/Hidden", e.FindObjectAnywhere("Hidden")!.Path);          // tools reach inactive ones too
        // The Target under Hidden stands earlier in the hierarchy, so hierarchy order alone would
        // have returned that one.
        Assert.Equal("/B/Target", e.FindObjectAnywhere("Target")!.Path);          // but an active one comes first

        var all = new List<string>();
        e.ActiveScene.Walk(o => all.Add(o.Name));      // the plain walk sees inactive objects too
        // Kept is missing because the walk covers the active scene alone, and Target appears
        // twice, once under each parent.
        Assert.Equal(new[] { "A", "Hidden", "Target", "B", "Target" }, all);
    }
}
