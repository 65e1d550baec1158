namespace Busline.Engine.Core;

/// <summary>The object trees of one loaded scene (or the keep-across-loads set).</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(GameEngine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameEngine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    /// <summary>A live scene runs hooks; a scene being assembled by a load does not yet.</summary>
    public bool IsLive { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Adds a new root object; in a live scene its components come alive at once.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.Scene != null) throw new InvalidOperationException($"{obj.Path} is already in a scene.");
        if (obj.Transform.Parent != null) throw new InvalidOperationException($"{obj.Path} has a parent; add the root instead.");
        obj.MoveToScene(this);
        AddRoot(obj);
        if (IsLive && obj.ActiveInHierarchy) obj.Propagate(true);
        return obj;
    }

    public SceneObject Create(string name) => Add(new SceneObject(name));

    // Each root knows its place in the list, so adding and finding are O(1) and removing the last is too:
    // a scene of a few hundred thousand roots loads and leaves in linear time.
    internal void AddRoot(SceneObject obj)
    {
        if (RootIndexOf(obj) >= 0) return;
        obj.RootIndex = _roots.Count;
        _roots.Add(obj);
        Engine.HierarchyChanged();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        int i = RootIndexOf(obj);
        if (i < 0) return;
        _roots.RemoveAt(i);
        obj.RootIndex = -1;
        for (int k = i; k < _roots.Count; k++) _roots[k].RootIndex = k;
        Engine.HierarchyChanged();
    }

    internal int RootIndexOf(SceneObject obj) =>
        obj.RootIndex >= 0 && obj.RootIndex < _roots.Count && ReferenceEquals(_roots[obj.RootIndex], obj) ? obj.RootIndex : -1;

    /// <summary>An object by absolute path ("/Canvas/Pause"), active or not.</summary>
    public SceneObject? FindPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        SceneObject? cur = null;
        foreach (var r in _roots) if (r.Name == parts[0]) { cur = r; break; }
        for (int i = 1; i < parts.Length && cur != null; i++) cur = cur.Transform.Find(parts[i])?.Object;
        return cur;
    }

    /// <summary>Visits every object, active or not, depth first in hierarchy order.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        var v = new EachVisitor(visit);
        Walk(ref v, includeInactive: true);
    }

    /// <summary>
    /// The one walk of the object trees: depth first in hierarchy order, through active objects only unless
    /// asked (an inactive object hides its children), until the visitor asks to stop. True when it stopped.
    /// The visitor is a struct passed by reference, so a search allocates nothing.
    /// </summary>
    public bool Walk<TVisitor>(ref TVisitor visitor, bool includeInactive = false) where TVisitor : struct, ISceneVisitor
    {
        for (int i = 0; i < _roots.Count; i++)
            if (WalkFrom(_roots[i], ref visitor, includeInactive)) return true;
        return false;
    }

    private static bool WalkFrom<TVisitor>(SceneObject o, ref TVisitor visitor, bool includeInactive) where TVisitor : struct, ISceneVisitor
    {
        if (!includeInactive && !o.ActiveSelf) return false;
        if (visitor.Visit(o)) return true;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (WalkFrom(t.Child(i).Object, ref visitor, includeInactive)) return true;
        return false;
    }

    private readonly struct EachVisitor(Action<SceneObject> visit) : ISceneVisitor
    {
        public bool Visit(SceneObject o)
        {
            visit(o);
            return false;
        }
    }

    internal void DestroyAll()
    {
        for (int i = _roots.Count - 1; i >= 0; i--) _roots[i].DestroyNow();
        foreach (var r in _roots) r.RootIndex = -1;
        _roots.Clear();
    }
}
