/*
 * Tests how scene files become scenes: what is refused, what a good file sets, and what happens to
 * the running scene meanwhile. Several tests write JSON into a temporary content folder, start a
 * host on it and load by name; others call the compiler, the build list parser or the scene source
 * directly. Broken inputs sit in one table, and the test over it works out the expected line and
 * column from the text itself. Counter.Alive is static, so the background load test clears it
 * before counting.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Engine.Tests.Data;

public class SceneLoaderTests
{
    /// <summary>
    /// The path as messages show it, relative and with forward slashes, whatever the temporary
    /// folder is called.
    /// </summary>
    private const string SceneFile = "content/scenes/T.scene.json";

    /// <summary>A broken input: the files, which file and text the error must point at, the object path and the message start.</summary>
    public sealed record BrokenCase(string Scene, string File, string Anchor, string? Path, string Problem, (string Name, string Json)[]? Prefabs = null);

    /// <summary>
    /// The anchor's first occurrence counts, so it must be long enough to miss earlier ones: "A" }
    /// is used where "A" alone would find the object's name. Path is null where the fault comes up
    /// before an object can be named. So 1e39, which fits a double but not the float field, is
    /// refused with /A, while 1e400 fits neither and has no path. For a fault inside a prefab, file
    /// and position are the prefab's, but the path follows the instance names in the scene.
    /// </summary>
    private static readonly Dictionary<string, BrokenCase> Broken = new()
    {
        ["unknown type (column in characters)"] = new(
            "{ \"objects\": [\n  { \"name\": \"Größe\", \"components\": [ { \"type\": \"Nope\" } ] }\n] }",
            SceneFile, "\"Nope\"", "/Größe", "unknown component type 'Nope'"),
        ["unknown field"] = new("""
            { "objects": [
              { "name": "Canvas", "children": [
                { "name": "Play", "components": [
                  { "type": "UiButton", "interactible": true } ] } ] }
            ] }
            """, SceneFile, "\"interactible\"", "/Canvas/Play", "UiButton has no field 'interactible'"),
        ["unknown object setting"] = new("""
            { "objects": [ { "name": "A", "postion": [0, 0, 0] } ] }
            """, SceneFile, "\"postion\"", "/A", "unknown object setting 'postion'"),
        ["vector of two for a position"] = new("""
            { "objects": [ { "name": "A", "position": [1, 2] } ] }
            """, SceneFile, "[1, 2]", "/A", "\"position\" must be [x, y, z], not an array of 2"),
        ["string for a number"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "speed": "fast" } ] } ] }
            """, SceneFile, "\"fast\"", "/A", "Probe.speed must be a number, not the string \"fast\""),
        ["colour with a blank among its digits"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "tint": "# FFFFF" } ] } ] }
            """, SceneFile, "\"# FFFFF\"", "/A", "Probe.tint must be \"#RRGGBB\", \"#RRGGBBAA\", [r, g, b] or [r, g, b, a], not the string \"# FFFFF\""),
        ["fraction for an int"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "count": 1.5 } ] } ] }
            """, SceneFile, "1.5", "/A", "Probe.count must be a whole number, not the number 1.5"),
        ["float out of range"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "speed": 1e39 } ] } ] }
            """, SceneFile, "1e39", "/A", "Probe.speed is out of range for a float"),
        ["number beyond any float"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "precise": 1e400 } ] } ] }
            """, SceneFile, "1e400", null, "number is out of range"),
        ["unknown enum member"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "shape": "Cube" } ] } ] }
            """, SceneFile, "\"Cube\"", "/A", "Probe.shape must be one of Box, Sphere"),
        ["enum by number"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "shape": 1 } ] } ] }
            """, SceneFile, "1 }", "/A", "Probe.shape must be one of"),
        ["colour channel above 1"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "tint": [0.5, 1.5, 0] } ] } ] }
            """, SceneFile, "1.5", "/A", "Probe.tint: colour channels run from 0 to 1"),
        ["null in a list"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe",
                "names": ["a", null] } ] } ] }
            """, SceneFile, "null", "/A", "Probe.names[1] is null; lists cannot hold null"),
        ["null in a list of objects"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "objects": [null] } ] } ] }
            """, SceneFile, "null", "/A", "Probe.objects[0] is null"),
        ["reference to nothing"] = new("""
            { "objects": [
              { "name": "A", "components": [ { "type": "Probe", "target": "/Nowhere" } ] }
            ] }
            """, SceneFile, "\"/Nowhere\"", "/A", "no object /Nowhere in the scene"),
        ["relative reference to nothing"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "target": "./Kid" } ] } ] }
            """, SceneFile, "\"./Kid\"", "/A", "no object ./Kid below /A"),
        ["path that is not a path"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "target": "A" } ] } ] }
            """, SceneFile, "\"A\" }", "/A", "Probe.target: 'A' is not an object path"),
        ["component missing on the target"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "text": "/A" } ] } ] }
            """, SceneFile, "\"/A\"", "/A", "/A has no UiText"),
        ["component reference of the wrong type"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "text": "/A:Probe" } ] } ] }
            """, SceneFile, "\"/A:Probe\"", "/A", "Probe.text holds a UiText; Probe is not one"),
        ["untyped reference to any component"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe", "anyComponent": "/A" } ] } ] }
            """, SceneFile, "\"/A\"", "/A", "Probe.anyComponent must name the component"),
        ["click binding to a missing operation"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe",
                "binding": { "target": "/A:Probe", "call": "Nope" } } ] } ] }
            """, SceneFile, "\"Nope\"", "/A", "Probe has no operation Nope"),
        ["click binding argument of the wrong kind"] = new("""
            { "objects": [ { "name": "A", "components": [ { "type": "Probe",
                "binding": { "target": "/A:Probe", "call": "HitBy", "arg": "many" } } ] } ] }
            """, SceneFile, "\"many\"", "/A", "Probe.binding.arg the string \"many\" does not fit HitBy(Int32)"),
        ["button binding to a missing operation"] = new("""
            { "objects": [
              { "name": "C", "components": [ { "type": "Probe" } ] },
              { "name": "B", "components": [ { "type": "UiButton", "onClick": [ { "target": "/C:Probe", "call": "Hit" }, { "target": "/C:Probe", "call": "Miss" } ] } ] }
            ] }
            """, SceneFile, "\"Miss\"", "/B", "Probe has no operation Miss"),
        ["repeated member"] = new("""
            { "objects": [ { "name": "A", "name": "B" } ] }
            """, SceneFile, "\"name\": \"B\"", null, "'name' is given twice"),
        ["malformed JSON"] = new("""
            { "objects": [
              { "name": "A" }
              { "name": "B" }
            ] }
            """, SceneFile, "{ \"name\": \"B\"", null, "malformed JSON"),
        ["missing prefab"] = new("""
            { "objects": [ { "name": "Canvas", "children": [ { "prefab": "Ghost", "name": "G" } ] } ] }
            """, SceneFile, "\"Ghost\"", "/Canvas/G", "no prefab Ghost (content/prefabs/Ghost.prefab.json does not exist)"),
        ["components on a prefab instance"] = new("""
            { "objects": [ { "prefab": "P", "components": [] } ] }
            """, SceneFile, "\"components\"", "/P", "a prefab instance cannot add components",
            new[] { ("P", """{ "root": { "name": "P" } }""") }),
        ["prefab cycle"] = new("""
            { "objects": [ { "prefab": "A" } ] }
            """, "content/prefabs/B.prefab.json", "\"A\"", "/A/B/A", "prefab cycle: A -> B -> A",
            new[] { ("A", """{ "root": { "name": "A", "children": [ { "prefab": "B" } ] } }"""),
                    ("B", """{ "root": { "name": "B", "children": [ { "prefab": "A" } ] } }""") }),
        ["fault inside a prefab"] = new("""
            { "objects": [ { "name": "Canvas", "children": [ { "prefab": "P", "name": "Loading" } ] } ] }
            """, "content/prefabs/P.prefab.json", "\"colour\"", "/Canvas/Loading/Bar", "UiProgressBar has no field 'colour'",
            new[] { ("P", """
                { "root": { "name": "P", "children": [
                  { "name": "Bar", "components": [ { "type": "UiProgressBar", "colour": "#FFFFFF" } ] } ] } }
                """) }),
        ["override of an object the prefab lacks"] = new("""
            { "objects": [ { "prefab": "P", "overrides": { "Nope:UiText.text": "x" } } ] }
            """, SceneFile, "\"Nope:UiText.text\"", "/P", "override 'Nope:UiText.text': prefab P has no object 'Nope'",
            new[] { ("P", """{ "root": { "name": "P", "children": [ { "name": "Label", "components": [ { "type": "UiText" } ] } ] } }""") }),
        ["override of a component the object lacks"] = new("""
            { "objects": [ { "prefab": "P", "overrides": { "Label:UiImage.sprite": "x" } } ] }
            """, SceneFile, "\"Label:UiImage.sprite\"", "/P/Label", "override 'Label:UiImage.sprite': the object has no component UiImage",
            new[] { ("P", """{ "root": { "name": "P", "children": [ { "name": "Label", "components": [ { "type": "UiText" } ] } ] } }""") }),
        ["override value of the wrong shape"] = new("""
            { "objects": [ { "prefab": "P", "overrides": { "Label:UiText.fontSize": "big" } } ] }
            """, SceneFile, "\"big\"", "/P/Label", "UiText.fontSize must be a number",
            new[] { ("P", """{ "root": { "name": "P", "children": [ { "name": "Label", "components": [ { "type": "UiText" } ] } ] } }""") }),
    };

    /// <summary>
    /// Hands out just the keys, and the test looks the case up again. Strings let the test runner
    /// list each case under its own name.
    /// </summary>
    public static TheoryData<string> BrokenNames() => new(Broken.Keys);

    /// <summary>
    /// Loads a sound scene, then the broken one, and checks both the message and that the first
    /// scene is still there. A new case needs just an entry in Broken.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenNames))]
    public void Broken_input_is_refused_with_file_line_column_and_path(string name)
    {
        var c = Broken[name];
        using var content = EngineContent.New("Good", "T").Scene("Good", """{ "objects": [ { "name": "Stays" } ] }""").Scene("T", c.Scene);
        foreach (var (prefab, json) in c.Prefabs ?? System.Array.Empty<(string, string)>()) content.Prefab(prefab, json);
        // The position is counted in the file the message should name. In a prefab case that is
        // the prefab's own JSON, picked by the name at the end of the path.
        var anchorText = c.File == SceneFile ? c.Scene : c.Prefabs!.Single(p => c.File.EndsWith("/" + p.Name + ".prefab.json")).Json;
        var (line, column) = Locate(anchorText, c.Anchor);
        // A case without a path leaves that part out; the repeated member, for example, gives
        // "T.scene.json:1:31: 'name' is given twice" at its end.
        var expected = $"Scene T failed to load: {c.File}:{line}:{column}: " + (c.Path == null ? "" : c.Path + ": ") + c.Problem;

        using var host = content.Host();
        // There has to be a running scene, or the checks at the end could not tell whether a
        // failed load leaves it alone.
        host.Load("Good");
        Assert.False(host.Engine.LoadNow("T"));

        var errors = host.LogLines.LinesAt(LogLevel.Error);
        // Compared by its start, since a row may give just the beginning of the problem:
        // "Probe.shape must be one of" stops before the list of members.
        Assert.Contains(errors, l => l.StartsWith(expected, StringComparison.Ordinal));
        Assert.Equal("Good", host.Scene.Name);
        Assert.NotNull(host.Engine.FindObject("Stays"));
    }

    // Independent of the loader: line and column of the first occurrence, counted in UTF-16 characters.
    private static (int Line, int Column) Locate(string text, string anchor)
    {
        // Ordinal, so that culture rules cannot shift the match. A misspelt anchor fails on the
        // next line and not as a puzzling wrong column.
        int at = text.IndexOf(anchor, StringComparison.Ordinal);
        Assert.True(at >= 0, $"anchor {anchor} is not in the fixture");
        int line = 1, lineStart = 0;
        for (int i = 0; i < at; i++) if (text[i] == '\n') { line++; lineStart = i + 1; }
        return (line, at - lineStart + 1);
    }

    // the reader table: every member kind of the probe is readable, and what is not is refused by name
    [Theory]
    [InlineData(typeof(HashSet<string>))]
    [InlineData(typeof(Action))]
    [InlineData(typeof(Dictionary<int, string>))]
    [InlineData(typeof(int[,]))]
    [InlineData(typeof(object))]
    public void Member_types_without_a_reader_are_refused_and_every_probe_member_has_one(Type unreadable)
    {
        // Goes over the public fields by reflection, so a field added to Probe is covered without
        // a new row. It does not depend on the row's type.
        Assert.All(typeof(Probe).GetFields(), f => Assert.True(SceneCompiler.CanRead(f.FieldType), $"{f.Name}: {f.FieldType.Name}"));
        Assert.False(SceneCompiler.CanRead(unreadable));
    }

    [Fact]
    public void Column_counts_characters_not_bytes()
    {
        // Compiles from memory; the root folder need not exist, because the document uses no
        // prefab.
        var ex = Assert.Throws<SceneDataException>(() => new SceneCompiler("/nowhere", EngineContent.Types())
            .CompileDocument(JsonTreeReader.Parse("{ \"objects\": [\n  { \"name\": \"Größe\", \"components\": [ { \"type\": \"Nope\" } ] }\n] }", "x.json"), "x.json"));
        // ö and ß take two bytes each in UTF-8, so counting bytes would give column 50 instead of
        // 48.
        Assert.Equal("x.json:2:48: /Größe: unknown component type 'Nope'", ex.Message);
    }

    [Fact]
    public void Every_kind_of_value_lands_in_its_member()
    {
        // 5000000000 is beyond the int range, so it shows that big is read as a long. Object paths
        // come in three forms: from the scene's root ("/B"), the object itself (".") and below it
        // ("./Kid"). A component is named after a colon, or found by the type of the field.
        using var content = EngineContent.New().Scene("T", """
            // comments and trailing commas are fine
            { "objects": [
              { "name": "A", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                "components": [ { "type": "Probe",
                  "count": 3, "big": 5000000000, "speed": 2.5, "precise": 0.125, "flag": true, "label": "hi",
                  "shape": "Wedge", "size2": [1, 2], "size3": [1, 2, 3], "tint": "#FF000080",
                  "target": "/B", "anchor": "./Kid", "text": "/B/Label", "anyComponent": "/B/Label:UiText",
                  "names": ["x", "y"], "numbers": [1, 2, 3], "objects": ["/B", ".", "./Kid"],
                  "words": { "walk": "Walk" }, "weights": { "a": 0.5, "b": 2 },
                  "binding": { "target": "/A:Probe", "call": "HitBy", "arg": 2 },
                  "maybe": null,
                  "Enabled": false,
                } ],
                "children": [ { "name": "Kid", "active": false } ] },
              { "name": "B", "children": [ { "name": "Label", "components": [ { "type": "UiText", "text": "label" } ] } ] },
            ] }
            """);
        using var host = content.Host();
        host.Load("T");
        var a = host.Engine.FindPath("/A")!;
        var p = a.Get<Probe>()!;
        var b = host.Engine.FindPath("/B")!;
        var kid = a.Child("Kid")!;

        Assert.Equal("Player", a.Tag);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        // Compared to three decimals, which leaves room for rounding in the angle.
        Assert.Equal(90f, a.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        Assert.False(kid.ActiveSelf);
        Assert.Equal((3, 5000000000L, 2.5f, 0.125, true, "hi"), (p.count, p.big, p.speed, p.precise, p.flag, p.label));
        Assert.Equal(MeshShape.Wedge, p.shape);
        Assert.Equal(new Vector2(1, 2), p.size2);
        Assert.Equal(new Vector3(1, 2, 3), p.size3);
        // The last two digits are alpha: hex 80 is 128, so 128 / 255 or about 0.5.
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), p.tint);
        Assert.Same(b, p.target);
        Assert.Same(kid.Transform, p.anchor);
        // The file names just the object here, as the field's type says which component to take.
        // anyComponent has no such hint and must spell out ":UiText", yet both end at the same
        // component.
        Assert.Same(b.Child("Label")!.Get<UiText>(), p.text);
        Assert.Same(p.text, p.anyComponent);
        Assert.Equal(new[] { "x", "y" }, p.names);
        Assert.Equal(new[] { 1, 2, 3 }, p.numbers);
        // The order of the file is kept, and "." gives A itself.
        Assert.Equal(new[] { b, a, kid }, p.objects);
        Assert.Equal("Walk", p.words["walk"]);
        Assert.Equal(2f, p.weights["b"]);
        // null is accepted for this member, though a null inside a list is refused.
        Assert.Null(p.maybe);
        Assert.False(p.Enabled);

        // The target and the argument 2 come from the file. One call must bring Hits to exactly 2,
        // so loading the binding must not have called HitBy already.
        p.binding!.Invoke(host.Engine);
        Assert.Equal(2, p.Hits);
    }

    /// <summary>
    /// Early stands before the object it points to, which is also nested two levels down.
    /// References therefore have to be resolved after the objects are built; resolving them in file
    /// order would fail here.
    /// </summary>
    [Fact]
    public void References_may_point_forwards_and_into_later_children()
    {
        using var content = EngineContent.New().Scene("T", """
            { "objects": [
              { "name": "Early", "components": [ { "type": "Probe", "target": "/Late/Deep/Leaf", "text": "/Late/Deep/Leaf" } ] },
              { "name": "Late", "children": [ { "name": "Deep", "children": [ { "name": "Leaf", "components": [ { "type": "UiText" } ] } ] } ] }
            ] }
            """);
        using var host = content.Host();
        host.Load("T");
        var leaf = host.Engine.FindPath("/Late/Deep/Leaf")!;
        var probe = host.Engine.FindPath("/Early")!.Get<Probe>()!;
        Assert.Same(leaf, probe.target);
        Assert.Same(leaf.Get<UiText>(), probe.text);
    }

    /// <summary>
    /// The file gives value before maxValue on purpose. Setting members in file order would hold 5
    /// against the bar's starting maximum and not against 10, so the order of the text must not
    /// decide.
    /// </summary>
    [Fact]
    public void Properties_are_set_after_fields_so_bounds_come_first()
    {
        using var content = EngineContent.New().Scene("T", """
            { "objects": [ { "name": "Bar", "components": [ { "type": "UiProgressBar", "value": 5, "maxValue": 10 } ] } ] }
            """);
        using var host = content.Host();
        host.Load("T");
        Assert.Equal(5f, host.Engine.FindPath("/Bar")!.Get<UiProgressBar>()!.value);
    }

    /// <summary>
    /// Goes through Load, which acts on the next step, LoadInBackground, which spreads its work
    /// over steps, and LoadNow, which answers at once. After the first two, the object from Good
    /// must still be there.
    /// </summary>
    [Fact]
    public void A_broken_scene_leaves_the_running_scene_whichever_way_it_is_loaded()
    {
        using var content = EngineContent.New("Good", "Bad", "BadRef")
            .Scene("Good", """{ "objects": [ { "name": "Stays", "components": [ { "type": "Probe" } ] } ] }""")
            .Scene("Bad", """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""")
            .Scene("BadRef", """{ "objects": [ { "name": "X", "components": [ { "type": "Probe", "target": "/Gone" } ] } ] }""");
        using var host = content.Host();
        host.Load("Good");
        // Kept so that it can be compared by identity: a Good scene loaded anew would have the
        // same name but another object.
        var stays = host.Engine.FindObject("Stays")!;

        // Load returns true even for this broken scene; the failure shows in the log after the
        // next step.
        Assert.True(host.Engine.Scenes.Load("Bad"));
        host.Step();
        Assert.Same(stays, host.Engine.FindObject("Stays"));
        Assert.True(host.Logged("Scene Bad failed to load: content/scenes/Bad.scene.json:1:57: /X: unknown component type 'Nope'"));

        // A reference can only fail in the last step, after objects were built in the background.
        var load = host.Engine.Scenes.LoadInBackground("BadRef");
        Assert.False(load.IsDone);
        // IsDone turns true after a failure as well, which is why Failed is checked separately.
        // The limit of 10 steps keeps a stuck load from hanging the test.
        Assert.True(host.StepUntil(() => load.IsDone, 10));
        // One more step, so that a half-built scene would have the chance to take over before the
        // checks.
        host.Step();
        Assert.True(load.Failed);
        Assert.Equal("Good", host.Scene.Name);
        Assert.False(stays.IsDestroyed);
        Assert.True(host.Logged("Scene BadRef failed to load: content/scenes/BadRef.scene.json:1:76: /X: no object /Gone in the scene"));

        // A name that is not in the build list gives false, not an exception.
        Assert.False(host.Engine.LoadNow("Missing"));
        // Asked directly, the source returns null and a message. With no text to point into, the
        // position is 1:1.
        Assert.Null(host.Engine.Scenes.Source.Prepare("NoFile", out var error));
        Assert.Equal("content/scenes/NoFile.scene.json:1:1: no such scene file", error);
    }

    /// <summary>
    /// Watches a load of 20 objects frame by frame. Until the last step the old scene must stay
    /// current and no hook may run; then the new scene and its hooks must arrive together.
    /// </summary>
    [Fact]
    public void A_background_load_builds_a_few_objects_a_step_with_no_hooks_until_it_replaces_the_scene()
    {
        var objects = string.Join(",\n", Enumerable.Range(0, 20).Select(i => $$"""{ "name": "O{{i}}", "components": [ { "type": "Counter" } ] }"""));
        using var content = EngineContent.New("Old", "New")
            .Scene("Old", """{ "objects": [ { "name": "Old" } ] }""")
            .Scene("New", "{ \"objects\": [\n" + objects + "\n] }");
        using var host = content.Host();
        host.Load("Old");
        // This plan is never run; it is prepared just to learn how many steps the load will take.
        var plan = host.Engine.Scenes.Source.Prepare("New", out _)!;
        // Integer division plus one: at 5 objects a step, for example, 20 / 5 + 1 = 5 steps.
        Assert.Equal(20 / FileScenePlan.ObjectsPerStep + 1, plan.StepCount);

        // Static and so kept from one scene to the next; it has to be cleared before the load
        // starts.
        Counter.Alive = 0;
        // One step a frame makes the number of frames equal the number of steps, which the check
        // after the loop relies on.
        host.Engine.Scenes.StepsPerFrame = 1;
        var load = host.Engine.Scenes.LoadInBackground("New");
        int frames = 0;
        // The bound of 50 ends the loop if the load never finishes, and the checks below then fail
        // instead of the test hanging.
        while (!load.IsDone && frames < 50)
        {
            host.Step();
            frames++;
            // Skipped for the frame that finishes the load, since the scene has changed by then.
            if (!load.IsDone) { Assert.Equal("Old", host.Scene.Name); Assert.Equal(0, Counter.Alive); }
        }
        Assert.Equal(plan.StepCount, frames);
        // No extra step is taken first: the frame that ends the load also swaps the scene and runs
        // the 20 hooks.
        Assert.Equal("New", host.Scene.Name);
        Assert.Equal(20, Counter.Alive);
    }

    /// <summary>
    /// The position is that of the entry at fault: for the repeated name, the second A at column 24
    /// and not the first at 14. No file is read here; ShownName is the name put into the message.
    /// </summary>
    [Fact]
    public void Build_list_faults_point_at_the_entry()
    {
        var ex = Assert.Throws<SceneDataException>(() => BuildListFile.Parse(JsonTreeReader.Parse("""{ "scenes": ["A", "B", "A"] }""", BuildListFile.ShownName)));
        Assert.Equal("content/scenes/build.json:1:24: scene A is listed twice", ex.Message);
        ex = Assert.Throws<SceneDataException>(() => BuildListFile.Parse(JsonTreeReader.Parse("""{ "scenes": ["A", 3] }""", BuildListFile.ShownName)));
        Assert.Equal("content/scenes/build.json:1:19: a scene name must be a non-empty string, not the number 3", ex.Message);
        ex = Assert.Throws<SceneDataException>(() => BuildListFile.Parse(JsonTreeReader.Parse("""{ "scenes": [""] }""", BuildListFile.ShownName)));
        Assert.Equal("content/scenes/build.json:1:14: a scene name must be a non-empty string, not the string \"\"", ex.Message);
    }

    /// <summary>
    /// "../build" would lead out of the scenes folder. The message has no line or column, because
    /// the fault lies in the name and not in a file.
    /// </summary>
    [Fact]
    public void Scene_names_cannot_leave_the_scenes_folder()
    {
        using var content = EngineContent.New();
        var source = new FileSceneSource(content.Root, EngineContent.Types());
        Assert.Null(source.Prepare("../build", out var error));
        Assert.Equal("'../build' is not a scene name", error);
    }
}
