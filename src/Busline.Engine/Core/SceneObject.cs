using System.Text;

namespace Busline.Engine.Core;

/// <summary>
/// A named thing in a scene: a transform, a tag, an active flag and a list of components.
/// Components on an object that is not active in the hierarchy get no hooks at all; they are
/// created the first time the object is active inside a running scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public GameEngine? Engine => Scene?.Engine;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }
    /// <summary>Place among its scene's roots (kept by the scene), -1 when it is not a root.</summary>
    internal int RootIndex = -1;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Object._activeSelf) return false;
            return true;
        }
    }

    /// <summary>"/Root/Child/Leaf", the same form scene files use for references.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Add(t.Object.Name);
            var sb = new StringBuilder();
            for (int i = parts.Count - 1; i >= 0; i--) sb.Append('/').Append(parts[i]);
            return sb.ToString();
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyChanged(was);
    }

    public T Add<T>() where T : Component, new() => (T)Add(new T());

    public Component Add(Component component)
    {
        if (component.IsAttached) throw new InvalidOperationException($"{component.GetType().Name} already belongs to {component.Object.Path}.");
        component.Attach(this);
        _components.Add(component);
        Engine?.HierarchyChanged();
        if (Scene is { IsLive: true } && ActiveInHierarchy) component.Activate();
        return component;
    }

    public T? Get<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? Get(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public void GetAll<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    /// <summary>First component of the type on this object or below it, depth first; inactive children included when asked.</summary>
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.Child(i).Object.FindInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void FindAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetAll(into);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.Child(i).Object.FindAllInChildren(into, includeInactive);
    }

    public T? FindInParents<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    public SceneObject? Child(string nameOrPath) => Transform.Find(nameOrPath)?.Object;
    public SceneObject Child(int index) => Transform.Child(index).Object;

    /// <summary>Leaves the scene at the end of the frame, with all its children.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyQueued) return;
        if (Engine is { } engine) engine.QueueDestroy(this);
        else DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Engine?.HierarchyChanged();
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.Child(i).Object.DestroyNow();
        for (int i = 0; i < _components.Count; i++) _components[i].Teardown();
        IsDestroyed = true;
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
        Transform.DetachForDestroy();
        Scene = null;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        Engine?.HierarchyChanged();
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.Child(i).Object.MoveToScene(scene);
    }

    /// <summary>Called after the active flag or the parent changed: components follow the new state.</summary>
    internal void OnHierarchyChanged(bool wasActiveInHierarchy)
    {
        var now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy || Scene is not { IsLive: true }) return;
        Propagate(now);
    }

    internal void Propagate(bool active)
    {
        if (active && !_activeSelf) return;
        if (active)
        {
            // A hook may switch this object (or a parent) off again: wake nothing after that.
            for (int i = 0; i < _components.Count; i++)
            {
                if (!ActiveInHierarchy || IsDestroyed) return;
                _components[i].Activate();
            }
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                if (!ActiveInHierarchy || IsDestroyed) return;
                Transform.Child(i).Object.Propagate(true);
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _components[i].Deactivate();
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.Child(i).Object;
                if (child._activeSelf) child.Propagate(false);
            }
        }
    }

    public override string ToString() => Path;
}
