namespace Busline.Engine.Core;

/// <summary>A search over scene objects for <see cref="Scene.Walk{TVisitor}"/>: sees each object, answers true to stop.</summary>
public interface ISceneVisitor
{
    bool Visit(SceneObject o);
}
