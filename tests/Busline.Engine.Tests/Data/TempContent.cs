/*
 * Builds a uniquely named folder under the system temp path that holds content/scenes and
 * content/prefabs, with build.json written at once. Scene and Prefab add files and return the same
 * object for chaining, and Host reads what is on disk when it is called, so write the files first.
 */
using Busline.Engine.Data;
using Busline.Engine.Hosting;

namespace Busline.Engine.Tests.Data;

/// <summary>A throwaway content folder: scene and prefab files written by a test, removed afterwards.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(params string[] buildList)
    {
        Root = Path.Combine(Path.GetTempPath(), "busline-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
        // With no names given, the build list holds one scene called T. Listing a name does not
        // create its scene file.
        var names = buildList.Length == 0 ? new[] { "T" } : buildList;
        File.WriteAllText(Path.Combine(Root, "scenes", "build.json"), "{ \"scenes\": [" + string.Join(", ", names.Select(n => $"\"{n}\"")) + "] }");
    }

    public string Root { get; }

    public static ComponentTypes Types() => ComponentTypes.ForEngine().Register(typeof(Probe).Assembly);

    public TempContent Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".scene.json"), json);
        return this;
    }

    public TempContent Prefab(string name, string json)
    {
        var path = Path.Combine(Root, "prefabs", name + ".prefab.json");
        // A prefab name may contain subfolders, which must exist before the write.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    public HeadlessHost Host() => new(new FileSceneSource(Root, Types()), BuildListFile.Read(Root));

    public void Dispose()
    {
        // The parent goes too, since the constructor made it for this instance. A folder that is
        // locked or already gone raises an IOException, which must not fail the test.
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
        catch (IOException) { }
    }
}
