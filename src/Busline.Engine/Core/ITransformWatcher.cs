namespace Busline.Engine.Core;

/// <summary>Told when a watched transform moves (its own change or a parent's), so still things need no polling.</summary>
internal interface ITransformWatcher
{
    void Moved(Transform transform);
}
