using Busline.Engine.Data;
using Busline.Engine.Logging;

namespace Busline.Engine.Tests.Data;

/// <summary>Scene files past what any level needs are refused with the file and line, before anything is built.</summary>
public class SceneLimitTests
{
    [Theory]
    [InlineData("chain", 200, "content/prefabs/P31.prefab.json:1:54: /P0/P1/P2/", "prefabs nest more than 32 deep (P0 -> P1 -> P2 -> ... -> P31 -> P32)")]
    [InlineData("fan", 8, "content/scenes/Big.scene.json:1:16: ", "with its prefabs the scene would hold more than 2,000,000 objects")]
    [InlineData("deep", 30, "content/prefabs/P25.prefab.json:", "objects nest more than 128 deep")]
    public void A_scene_past_the_limits_is_refused_with_its_file_and_line(string shape, int levels, string at, string problem)
    {
        using var content = EngineContent.New("Empty", "Big").Scene("Empty", """{ "objects": [] }""");
        for (int i = 0; i < levels; i++)
        {
            var next = i + 1 < levels ? $"P{i + 1}" : null;
            var children = shape switch
            {
                "chain" => next == null ? "[]" : $$"""[ { "prefab": "{{next}}" } ]""",
                // ten instances of the next level: 10^8 objects at the top
                "fan" => next == null ? "[]" : "[ " + string.Join(", ", Enumerable.Range(0, 10).Select(k => $$"""{ "prefab": "{{next}}", "name": "N{{k}}" }""")) + " ]",
                // five plain objects inside each other, then the next prefab
                _ => $$"""[ { "name": "a", "children": [ { "name": "b", "children": [ { "name": "c", "children": [ { "name": "d", "children": [ {{(next == null ? "" : $$"""{ "prefab": "{{next}}" }""")}} ] } ] } ] } ] } ]""",
            };
            content.Prefab($"P{i}", $$"""{ "root": { "name": "P{{i}}", "children": {{children}} } }""");
        }
        content.Scene("Big", """{ "objects": [ { "prefab": "P0" } ] }""");
        using var host = content.Host();
        host.Load("Empty");
        Assert.False(host.Engine.LoadNow("Big"));
        var error = Assert.Single(host.LogLines.LinesAt(LogLevel.Error));
        Assert.Contains(at, error);
        Assert.Contains(problem, error);
        Assert.Equal("Empty", host.Scene.Name);   // the game goes on in the scene it had
        host.Step();
    }
}
