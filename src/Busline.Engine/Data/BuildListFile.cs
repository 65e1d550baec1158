/*
 * Reads the ordered list of scene names and checks it strictly. Read finds the file and passes its
 * JSON tree to Parse, which returns the names in file order or throws a SceneDataException
 * pointing at the offending node.
 */
namespace Busline.Engine.Data;

/// <summary>content/scenes/build.json: <c>{ "scenes": ["Splash", ...] }</c>, index 0 the first scene.</summary>
public static class BuildListFile
{
    public const string ShownName = "content/scenes/build.json";

    public static IReadOnlyList<string> Read(string contentRoot)
    {
        var full = Path.Combine(contentRoot, "scenes", "build.json");
        if (!File.Exists(full)) throw new SceneDataException(new SourceSpot(ShownName, 1, 1), null, "the build list is missing");
        return Parse(JsonTreeReader.ReadFile(full, ShownName));
    }

    public static IReadOnlyList<string> Parse(JsonNode doc)
    {
        if (doc.Kind != JsonKind.Object) throw Fail(doc, "the build list is an object with \"scenes\"");
        // Checked before the lookup, so a misspelt "scene" is reported by name rather than as a
        // missing "scenes".
        foreach (var m in doc.Members)
            if (m.Name != "scenes") throw new SceneDataException(SourceSpot.Of(ShownName, m), null, $"unknown build list setting '{m.Name}'");
        var scenes = doc.Member("scenes")?.Value ?? throw Fail(doc, "the build list needs \"scenes\"");
        // Refusing an empty array guarantees that index 0 exists.
        if (scenes.Kind != JsonKind.Array || scenes.Items.Count == 0) throw Fail(scenes, "\"scenes\" must be a non-empty array of scene names");
        var names = new List<string>(scenes.Items.Count);
        // Ordinal comparison: "Splash" and "splash" are two different scenes.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in scenes.Items)
        {
            if (item.Kind != JsonKind.String || item.StringValue!.Length == 0) throw Fail(item, $"a scene name must be a non-empty string, not {item.Describe()}");
            if (!seen.Add(item.StringValue!)) throw Fail(item, $"scene {item.StringValue} is listed twice");
            names.Add(item.StringValue!);
        }
        return names;
    }

    private static SceneDataException Fail(JsonNode at, string problem) => new(SourceSpot.Of(ShownName, at), null, problem);
}
