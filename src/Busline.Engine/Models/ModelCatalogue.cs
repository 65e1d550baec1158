using System.Diagnostics;
using Busline.Engine.Core;
using Busline.Engine.Data;

namespace Busline.Engine.Models;

/// <summary>
/// The model files of content/models as the headless side knows them: each file read once per engine (node
/// names, placements, bounds), or the reason it could not be. The window loads the vertex data itself.
/// </summary>
public sealed class ModelCatalogue
{
    private readonly Dictionary<string, (ModelFile? File, string? Error)> _files = new(StringComparer.Ordinal);

    /// <param name="folder">The content/models folder; null when the engine has no content folder.</param>
    public ModelCatalogue(string? folder) => Folder = folder;

    public string? Folder { get; }
    /// <summary>Milliseconds spent reading each file, in the order they were read.</summary>
    public List<(string Name, double Milliseconds)> ReadTimes { get; } = new();

    /// <summary>The engine's catalogue, made on first use from its scene source's content folder.</summary>
    public static ModelCatalogue Of(GameEngine engine)
    {
        var found = engine.Service<ModelCatalogue>();
        if (found != null) return found;
        var root = (engine.Scenes.Source as FileSceneSource)?.ContentRoot;
        var made = new ModelCatalogue(root == null ? null : Path.Combine(root, "models"));
        engine.AddService(made);
        return made;
    }

    /// <summary>The file named (a path under content/models), or null with the reason in <paramref name="error"/>.</summary>
    public ModelFile? Get(string name, out string? error)
    {
        if (!_files.TryGetValue(name, out var entry))
        {
            entry = Load(name);
            _files[name] = entry;
        }
        error = entry.Error;
        return entry.File;
    }

    /// <summary>The full path of a model name, or null (with the reason) when the name may not be used.</summary>
    public string? PathOf(string name, out string? error)
    {
        error = null;
        if (Folder == null) { error = "cannot be found: this game has no content folder"; return null; }
        if (name.Length == 0) { error = "is not named (the renderer's model field is empty)"; return null; }
        // Names stay inside content/models: no rooted paths, no climbing out.
        if (Path.IsPathRooted(name) || name.Replace('\\', '/').Split('/').Contains(".."))
        {
            error = "is not a path under content/models";
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(Folder, name));
        if (!File.Exists(full)) { error = $"is missing (no file {Path.Combine("content", "models", name)})"; return null; }
        return full;
    }

    private (ModelFile?, string?) Load(string name)
    {
        var path = PathOf(name, out var error);
        if (path == null) return (null, error);
        var watch = Stopwatch.StartNew();
        try
        {
            var file = GltfReader.ReadFile(path, name);
            ReadTimes.Add((name, watch.Elapsed.TotalMilliseconds));
            return (file, null);
        }
        catch (ModelFormatException ex) { return (null, ex.Message); }
    }
}
