/*
 * Checks that each placed prefab is a separate copy with its own name, overrides, references and
 * lists. The tests write prefabs and a scene that uses them into a temporary content folder, load
 * the scene through a host and look the objects up by path. Two instances of one prefab are
 * compared, so anything shared between them shows up as a change in the wrong one.
 */
using Busline.Engine.UI;

namespace Busline.Engine.Tests.Data;

public class PrefabTests
{
    /// <summary>
    /// Inactive at its root and with a nested prefab inside, so one fixture covers overriding
    /// "active" and reaching through a second prefab. The Probe's paths are relative to Panel's
    /// root.
    /// </summary>
    private const string Panel = """
        { "root": { "name": "Panel", "active": false,
            "components": [ { "type": "UiCanvasGroup", "alpha": 1 }, { "type": "Probe", "target": "./Bar", "text": "./Inner/Caption", "names": ["p"] } ],
            "children": [
              { "name": "Bar", "components": [ { "type": "UiProgressBar", "value": 0.25 } ] },
              { "prefab": "Caption", "name": "Inner" }
            ] } }
        """;

    /// <summary>
    /// Root and child share the name Caption. Panel renames just the root to Inner, so the text is
    /// found at Inner/Caption.
    /// </summary>
    private const string Caption = """
        { "root": { "name": "Caption", "children": [ { "name": "Caption", "components": [ { "type": "UiText", "text": "default" } ] } ] } }
        """;

    [Fact]
    public void Instances_rename_override_and_keep_their_own_references_and_lists()
    {
        // An override key is an object path below the instance, a colon, the component, a dot and
        // the member. An empty path, as in ":UiCanvasGroup.alpha", means the instance's root.
        // Second has no overrides and must keep the prefab's values.
        using var content = EngineContent.New().Prefab("Panel", Panel).Prefab("Caption", Caption).Scene("T", """
            { "objects": [
              { "name": "Canvas", "children": [
                { "prefab": "Panel", "name": "First", "active": true, "tag": "Menu", "position": [1, 2, 3],
                  "overrides": { "Bar:UiProgressBar.value": 0.75, ":UiCanvasGroup.alpha": 0.5, "Inner/Caption:UiText.text": "first" },
                  "children": [ { "name": "Extra" } ] },
                { "prefab": "Panel", "name": "Second" }
              ] }
            ] }
            """);
        using var host = content.Host();
        host.Load("T");
        var first = host.Engine.FindPath("/Canvas/First")!;
        var second = host.Engine.FindPath("/Canvas/Second")!;

        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        Assert.Equal("Menu", first.Tag);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), first.Transform.LocalPosition);
        Assert.NotNull(first.Child("Extra"));
        Assert.Equal(0.75f, first.Child("Bar")!.Get<UiProgressBar>()!.value);
        // 0.75 was written to First alone; 0.25 here shows that the override did not reach the
        // shared prefab.
        Assert.Equal(0.25f, second.Child("Bar")!.Get<UiProgressBar>()!.value);
        Assert.Equal(0.5f, first.Get<UiCanvasGroup>()!.alpha);
        Assert.Equal("first", first.Child("Inner/Caption")!.Get<UiText>()!.text);
        Assert.Equal("default", second.Child("Inner/Caption")!.Get<UiText>()!.text);

        // "./" paths inside a prefab lead to each instance's own objects.
        var p1 = first.Get<Probe>()!;
        var p2 = second.Get<Probe>()!;
        Assert.Same(first.Child("Bar"), p1.target);
        Assert.Same(second.Child("Bar"), p2.target);
        Assert.Same(second.Child("Inner/Caption")!.Get<UiText>(), p2.text);
        // Changes one instance's list after loading. If both held the same list, "changed" would
        // appear in the second as well.
        p1.names.Add("changed");
        Assert.Equal(new[] { "p" }, p2.names);
    }

    /// <summary>
    /// A path with a leading slash starts at the scene's root, not at the prefab's. Goal also comes
    /// after Pointer in the file, so it has to be looked up once both exist.
    /// </summary>
    [Fact]
    public void Absolute_paths_in_a_prefab_resolve_in_the_scene_it_is_placed_in()
    {
        using var content = EngineContent.New().Prefab("Pointer", """
            { "root": { "name": "Pointer", "components": [ { "type": "Probe", "target": "/Goal" } ] } }
            """).Scene("T", """{ "objects": [ { "prefab": "Pointer" }, { "name": "Goal" } ] }""");
        using var host = content.Host();
        host.Load("T");
        Assert.Same(host.Engine.FindPath("/Goal"), host.Engine.FindPath("/Pointer")!.Get<Probe>()!.target);
    }

    /// <summary>
    /// Leaf is used twice by Pair, and Pair twice by the scene, but no prefab lies inside itself. A
    /// cycle check that remembered each prefab seen, rather than those on the way down to the
    /// current one, would refuse this.
    /// </summary>
    [Fact]
    public void A_prefab_may_use_itself_twice_side_by_side_without_being_a_cycle()
    {
        using var content = EngineContent.New().Prefab("Leaf", """{ "root": { "name": "Leaf" } }""")
            .Prefab("Pair", """{ "root": { "name": "Pair", "children": [ { "prefab": "Leaf", "name": "L" }, { "prefab": "Leaf", "name": "R" } ] } }""")
            .Scene("T", """{ "objects": [ { "prefab": "Pair" }, { "prefab": "Pair", "name": "Pair2" } ] }""");
        using var host = content.Host();
        host.Load("T");
        Assert.NotNull(host.Engine.FindPath("/Pair/L"));
        Assert.NotNull(host.Engine.FindPath("/Pair2/R"));
    }
}
