/*
 * Builds a small scene whose prefab draws from one generated model file, damages that file or its
 * name, and looks for the matching message from the scene check. Content writes scene, prefab and
 * model first and applies the damage last, so the undamaged case and the faults differ in nothing
 * else. The refused names use a separate scene with a single object.
 */
using System.Numerics;
using Busline.Engine.Data;
using Busline.Engine.Tests.Data;

namespace Busline.Engine.Tests.Models;

/// <summary>The scene check finds what a level author breaks in a model or the prefab that names it.</summary>
public class ModelCheckTests
{
    /// <summary>
    /// Two objects name a node and Whole names none, so the same file is checked both by node and
    /// as a whole. A node name changed here must change in Content and Faults too.
    /// </summary>
    private const string Prefab = """
        { "root": { "name": "Bus", "children": [
          { "name": "body", "components": [ { "type": "MeshRenderer", "shape": "Model", "model": "buses/Bus.glb", "node": "body" } ] },
          { "name": "WheelFL", "position": [-0.9, 0.4, 2], "components": [ { "type": "MeshRenderer", "shape": "Model", "model": "buses/Bus.glb", "node": "WheelFL" } ] },
          { "name": "Whole", "components": [ { "type": "MeshRenderer", "shape": "Model", "model": "buses/Bus.glb" } ] }
        ] } }
        """;

    private const string Scene = """{ "objects": [ { "name": "Stop", "children": [ { "prefab": "Bus" } ] } ] }""";

    /// <summary>
    /// The caller disposes the result. The damage gets the full path of the finished model file;
    /// null leaves it intact.
    /// </summary>
    private static Busline.TestSupport.TempContent Content(Action<string>? damage = null)
    {
        var content = EngineContent.New("T").Prefab("Bus", Prefab).Scene("T", Scene);
        var glb = new TinyGlb();
        int body = glb.Node("body", new Vector3(0, 1, 0), new Vector3(1, 0.5f, 3));
        // The offset is relative to the body at height 1, which puts the wheel at (0.9, 0.4, 2) in
        // the file. With X mirrored for the game that is the prefab's (-0.9, 0.4, 2).
        glb.Node("WheelFL", new Vector3(0.9f, -0.6f, 2), new Vector3(0.15f, 0.4f, 0.4f), parent: body);
        var file = Path.Combine(content.Root, "models", "buses", "Bus.glb");
        glb.Write(file);
        damage?.Invoke(file);
        return content;
    }

    [Fact]
    public void A_prefab_whose_model_has_every_node_passes()
    {
        using var content = Content();
        Assert.Empty(SceneChecker.CheckAll(content.Root, EngineContent.Types()));
    }

    /// <summary>
    /// Each row holds a label for the failure text, the damage, and pieces of text that must each
    /// occur in some problem. Cutting to 40 bytes keeps the 12-byte header and the 8-byte chunk
    /// header but only 20 bytes of the JSON.
    /// </summary>
    public static TheoryData<string, Action<string>, string[]> Faults => new()
    {
        { "the model file removed", File.Delete, new[] { "T: /Stop/Bus/body (MeshRenderer): model buses/Bus.glb is missing", "content/models/buses/Bus.glb" } },
        { "the wheel node renamed", f => Rename(f, "WheelFL", "WheelXL"), new[] { "T: /Stop/Bus/WheelFL (MeshRenderer): model buses/Bus.glb has no node WheelFL (its nodes: body, WheelXL)" } },
        { "the file cut short", f => File.WriteAllBytes(f, File.ReadAllBytes(f)[..40]), new[] { "T: /Stop/Bus/Whole (MeshRenderer): model buses/Bus.glb is cut short" } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_model_is_reported_with_scene_object_and_file(string what, Action<string> damage, string[] expected)
    {
        using var content = Content(damage);
        var problems = SceneChecker.CheckAll(content.Root, EngineContent.Types());
        // Other problems may be present as well, since one damaged file can affect several objects
        // of the prefab.
        foreach (var e in expected)
            Assert.True(problems.Any(p => p.Contains(e)), $"{what}: no problem says '{e}' in\n{string.Join("\n", problems)}");
    }

    [Theory]
    [InlineData("../secret.glb")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void A_model_name_outside_the_model_folder_is_refused(string name)
    {
        using var content = EngineContent.New("T").Scene("T", $$"""
            { "objects": [ { "name": "Thing", "components": [ { "type": "MeshRenderer", "shape": "Model", "model": "{{name}}" } ] } ] }
            """);
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(content.Root)!, "secret.glb"), "{}");
        var problems = SceneChecker.CheckAll(content.Root, EngineContent.Types());
        // One bad name must give exactly one problem, whether it climbs out of the folder, is
        // absolute or is empty.
        Assert.Single(problems);
        Assert.Matches(@"^T: /Thing \(MeshRenderer\): model .* is (not a path under content/models|not named)", problems[0]);
    }

    /// <summary>
    /// Latin-1 maps every byte to one character and back, so the binary part survives the text
    /// replacement. Both names must have the same length, as WheelFL and WheelXL do, or the lengths
    /// stored in the file would no longer fit. The match also needs the JSON written without a
    /// space after the colon.
    /// </summary>
    private static void Rename(string file, string from, string to)
    {
        var bytes = File.ReadAllBytes(file);
        var text = System.Text.Encoding.Latin1.GetString(bytes).Replace($"\"name\":\"{from}\"", $"\"name\":\"{to}\"");
        File.WriteAllBytes(file, System.Text.Encoding.Latin1.GetBytes(text));
    }
}
