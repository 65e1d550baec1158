namespace Busline.Engine.Scenes;

/// <summary>Finds and prepares scenes by name (scene files, or code for tests).</summary>
public interface ISceneSource
{
    /// <summary>A plan for the scene, or null with a message that says what is wrong.</summary>
    ScenePlan? Prepare(string name, out string? error);
}
