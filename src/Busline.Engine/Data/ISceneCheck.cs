namespace Busline.Engine.Data;

/// <summary>
/// A component that knows what it needs from its scene (objects by name, tags, child order, sound objects)
/// says so here; the scene check calls it on a freshly loaded scene and lists what is missing.
/// </summary>
public interface ISceneCheck
{
    void Check(SceneCheckContext ctx);
}
