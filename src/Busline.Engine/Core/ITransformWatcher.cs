namespace Busline.Engine.Core;

/// <summary>Told when a watched transform moves (its own change or a parent's), so still things need no polling.</summary>
internal interface ITransformWatcher
{
    void Moved(Transform transform);
}

/// <summary>More than one watcher of a transform (a still collider and a still renderer on one object).</summary>
internal sealed class TransformWatchers : ITransformWatcher
{
    private readonly List<ITransformWatcher> _all;

    public TransformWatchers(ITransformWatcher first, ITransformWatcher second) => _all = new List<ITransformWatcher>(2) { first, second };

    public bool Contains(ITransformWatcher w) => _all.Contains(w);
    public void Add(ITransformWatcher w) => _all.Add(w);
    public bool Remove(ITransformWatcher w) => _all.Remove(w);
    /// <summary>The one watcher left, when only one is.</summary>
    public ITransformWatcher? Single => _all.Count == 1 ? _all[0] : null;

    public void Moved(Transform transform)
    {
        for (int i = 0; i < _all.Count; i++) _all[i].Moved(transform);
    }
}
