using Busline.Engine.Data;
using Busline.Engine.Hosting;
using Busline.Game.Foundation;

namespace Busline.TestSupport;

/// <summary>A throwaway content folder: scene, prefab and other files written by a test, removed afterwards.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(params string[] buildList)
    {
        Root = Path.Combine(Path.GetTempPath(), "busline-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
        var names = buildList.Length == 0 ? new[] { "T" } : buildList;
        System.IO.File.WriteAllText(Path.Combine(Root, "scenes", "build.json"), "{ \"scenes\": [" + string.Join(", ", names.Select(n => $"\"{n}\"")) + "] }");
    }

    public string Root { get; }

    /// <summary>The component types its scenes may use: the game's unless a test says otherwise.</summary>
    public ComponentTypes Types { get; init; } = GameBoot.Components();

    public TempContent Scene(string name, string json)
    {
        System.IO.File.WriteAllText(Path.Combine(Root, "scenes", name + ".scene.json"), json);
        return this;
    }

    public TempContent Prefab(string name, string json)
    {
        var path = Path.Combine(Root, "prefabs", name + ".prefab.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, json);
        return this;
    }

    /// <summary>Writes any other file under the content folder (a path with '/').</summary>
    public TempContent File(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return this;
    }

    public HeadlessHost Host() => new(new FileSceneSource(Root, Types), BuildListFile.Read(Root));

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
        catch (IOException) { }
    }
}
