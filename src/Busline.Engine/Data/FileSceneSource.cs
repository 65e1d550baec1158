using Busline.Engine.Scenes;

namespace Busline.Engine.Data;

/// <summary>
/// Scenes from content/scenes/NAME.scene.json with prefabs from content/prefabs. Each load reads the files
/// afresh and checks all of them before a single object is built.
/// </summary>
public sealed class FileSceneSource : ISceneSource
{
    public FileSceneSource(string contentRoot, ComponentTypes types)
    {
        ContentRoot = contentRoot;
        Types = types;
    }

    public string ContentRoot { get; }
    public ComponentTypes Types { get; }

    public ScenePlan? Prepare(string name, out string? error)
    {
        if (!IsSceneName(name))
        {
            error = $"'{name}' is not a scene name";
            return null;
        }
        try
        {
            var roots = new SceneCompiler(ContentRoot, Types).CompileScene(name);
            error = null;
            return new FileScenePlan(name, roots);
        }
        catch (SceneDataException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    private static bool IsSceneName(string name) =>
        name.Length > 0 && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0 && name != "." && name != "..";
}
