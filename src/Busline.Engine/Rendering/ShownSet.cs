using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>Told of still renderers as they join and leave what is drawn (a move is a leave and a join).</summary>
public interface IStillListener
{
    void StillJoined(MeshRenderer renderer);
    void StillLeft(MeshRenderer renderer);
}

/// <summary>
/// Everything of the running game that is drawn: renderers, cameras, lights, lens flares, particle bursts and
/// pose animators, kept as they switch on and off (enabled, on an object active in a running scene), so the
/// drawing never walks the scene. Renderers come in two kinds:
/// <list type="bullet">
/// <item>still: marked static, with no lamp (lens flare) on their object and no pose animator above them. A
///   listener hears of them joining and leaving and may bake them; their transforms are watched, and a
///   move is told as a leave and a join at the next <see cref="Sync"/>. One that moves at three syncs is
///   taken for a moving one from then on.</item>
/// <item>moving: everything else, in <see cref="Moving"/>, drawn at their pose every frame.</item>
/// </list>
/// </summary>
public sealed class ShownSet : ITransformWatcher
{
    /// <summary>Syncs at which a still renderer may move before it is drawn as a moving one.</summary>
    public const int RestlessMoves = 3;

    internal sealed class Entry(MeshRenderer renderer)
    {
        public readonly MeshRenderer Renderer = renderer;
        public bool Still;
        public bool Stirred;
        public int Moves;
        public int MovingIndex = -1;
        public PoseAnimator? Animator;
        public bool Lamp;
    }

    private readonly GameEngine _engine;
    private readonly List<MeshRenderer> _moving = new();
    private readonly List<Entry> _movingEntries = new();
    private readonly List<Entry> _stirred = new();
    private readonly Dictionary<Transform, List<Entry>> _watched = new();
    private readonly List<CameraView> _cameras = new();
    private readonly List<LightSource> _lights = new();
    private readonly List<LensFlare> _flares = new();
    private readonly List<ParticleBurst> _bursts = new();
    private readonly List<PoseAnimator> _animators = new();
    private readonly List<int> _pathA = new(), _pathB = new();
    private readonly Comparison<Component> _byTree;
    private IStillListener? _listener;
    private int _stillCount;
    private int _animatorVersion, _seenAnimatorVersion = -1, _seenTree = -1, _orderedTree = -1;
    private bool _camerasOrdered, _lightsOrdered;

    internal ShownSet(GameEngine engine)
    {
        _engine = engine;
        _byTree = CompareTree;
    }

    /// <summary>Moving renderers, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Moving => _moving;
    public IReadOnlyList<LensFlare> Flares => _flares;
    public IReadOnlyList<ParticleBurst> Bursts => _bursts;
    public int StillCount => _stillCount;

    /// <summary>The first main camera in the order of the scene tree (running scene, then the kept set), else the first camera.</summary>
    public CameraView? Camera
    {
        get
        {
            if (!_camerasOrdered || _orderedTree != _engine.HierarchyVersion) OrderByTree();
            CameraView? any = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].isMain) return _cameras[i];
                any ??= _cameras[i];
            }
            return any;
        }
    }

    /// <summary>The first light in the order of the scene tree.</summary>
    public LightSource? Light
    {
        get
        {
            if (!_lightsOrdered || _orderedTree != _engine.HierarchyVersion) OrderByTree();
            return _lights.Count > 0 ? _lights[0] : null;
        }
    }

    /// <summary>The nearest pose animator that is on, on an object above the renderer's own; refreshed by <see cref="Sync"/>.</summary>
    public static PoseAnimator? AnimatorAbove(MeshRenderer renderer) => renderer.ShownEntry?.Animator;

    /// <summary>Whether the renderer's object carries a lens flare (a lamp that glows while the flare is on).</summary>
    public static bool IsLamp(MeshRenderer renderer) => renderer.ShownEntry?.Lamp ?? false;

    /// <summary>
    /// Sets who hears of still renderers (null: nobody). A new listener is told of every still renderer there
    /// is now, then of each change.
    /// </summary>
    public void Listen(IStillListener? listener)
    {
        _listener = listener;
        if (listener == null) return;
        foreach (var list in _watched.Values)
            for (int i = 0; i < list.Count; i++)
                if (list[i].Still) listener.StillJoined(list[i].Renderer);
    }

    /// <summary>
    /// Once a frame before drawing: tells the moves of still renderers since the last sync, and finds again the
    /// animators above moving renderers when the tree or the set of animators changed.
    /// </summary>
    public void Sync()
    {
        for (int i = 0; i < _stirred.Count; i++)
        {
            var e = _stirred[i];
            e.Stirred = false;
            if (!e.Still) continue;
            _listener?.StillLeft(e.Renderer);
            if (++e.Moves >= RestlessMoves)
            {
                Unwatch(e);
                e.Still = false;
                _stillCount--;
                AddMoving(e);
            }
            else _listener?.StillJoined(e.Renderer);
        }
        _stirred.Clear();

        if (_seenTree == _engine.HierarchyVersion && _seenAnimatorVersion == _animatorVersion) return;
        _seenTree = _engine.HierarchyVersion;
        _seenAnimatorVersion = _animatorVersion;
        for (int i = 0; i < _movingEntries.Count; i++) Describe(_movingEntries[i]);
    }

    // ---- switching on and off ------------------------------------------------------------------------------

    internal void TurnedOn(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: Join(r); break;
            case CameraView cam: _cameras.Add(cam); _camerasOrdered = false; break;
            case LightSource light: _lights.Add(light); _lightsOrdered = false; break;
            case LensFlare flare:
                _flares.Add(flare);
                LampLit(flare.Object);
                break;
            case ParticleBurst burst: _bursts.Add(burst); break;
            case PoseAnimator anim: _animators.Add(anim); _animatorVersion++; break;
        }
    }

    internal void TurnedOff(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: Leave(r); break;
            case CameraView cam: _cameras.Remove(cam); break;
            case LightSource light: _lights.Remove(light); break;
            case LensFlare flare: _flares.Remove(flare); break;
            case ParticleBurst burst: _bursts.Remove(burst); break;
            case PoseAnimator anim: if (_animators.Remove(anim)) _animatorVersion++; break;
        }
    }

    private void Join(MeshRenderer r)
    {
        if (r.ShownEntry != null) return;
        var e = new Entry(r);
        r.ShownEntry = e;
        Describe(e);
        if (r.isStatic && !e.Lamp && e.Animator == null && !HasAnimatorAbove(r.Object))
        {
            e.Still = true;
            _stillCount++;
            Watch(e);
            _listener?.StillJoined(r);
        }
        else AddMoving(e);
    }

    private void Leave(MeshRenderer r)
    {
        var e = r.ShownEntry;
        if (e == null) return;
        r.ShownEntry = null;
        if (e.Still)
        {
            Unwatch(e);
            _stillCount--;
            _listener?.StillLeft(r);
        }
        else RemoveMoving(e);
        // A stirred entry that leaves is skipped by the next sync (no longer still).
        e.Still = false;
    }

    /// <summary>A lamp switched on: the still renderers of its object are drawn as moving ones from now on.</summary>
    private void LampLit(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer { ShownEntry: { } e }) continue;
            e.Lamp = true;
            if (!e.Still) continue;
            Unwatch(e);
            e.Still = false;
            _stillCount--;
            _listener?.StillLeft(e.Renderer);
            AddMoving(e);
        }
    }

    private void AddMoving(Entry e)
    {
        e.MovingIndex = _moving.Count;
        _moving.Add(e.Renderer);
        _movingEntries.Add(e);
    }

    private void RemoveMoving(Entry e)
    {
        int i = e.MovingIndex;
        if (i < 0) return;
        int last = _moving.Count - 1;
        _moving[i] = _moving[last];
        _movingEntries[i] = _movingEntries[last];
        _movingEntries[i].MovingIndex = i;
        _moving.RemoveAt(last);
        _movingEntries.RemoveAt(last);
        e.MovingIndex = -1;
    }

    /// <summary>The lamp on the renderer's object and the nearest animator (on) above it.</summary>
    private static void Describe(Entry e)
    {
        var o = e.Renderer.Object;
        e.Lamp = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LensFlare { IsDestroyed: false }) { e.Lamp = true; break; }
        e.Animator = null;
        for (var t = o.Transform.Parent; t != null && e.Animator == null; t = t.Parent)
        {
            var above = t.Object.Components;
            for (int i = 0; i < above.Count; i++)
                if (above[i] is PoseAnimator { IsActiveAndEnabled: true } a) { e.Animator = a; break; }
        }
    }

    /// <summary>Any pose animator above, on or not: a limb is never baked.</summary>
    private static bool HasAnimatorAbove(SceneObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            if (t.Object.Get<PoseAnimator>() != null) return true;
        return false;
    }

    // ---- moves of still renderers --------------------------------------------------------------------------

    private void Watch(Entry e)
    {
        var t = e.Renderer.Object.Transform;
        if (!_watched.TryGetValue(t, out var list))
        {
            _watched[t] = list = new List<Entry>(1);
            t.AddWatcher(this);
        }
        list.Add(e);
    }

    private void Unwatch(Entry e)
    {
        var t = e.Renderer.Object.Transform;
        if (!_watched.TryGetValue(t, out var list)) return;
        list.Remove(e);
        if (list.Count > 0) return;
        _watched.Remove(t);
        t.RemoveWatcher(this);
    }

    void ITransformWatcher.Moved(Transform t)
    {
        if (!_watched.TryGetValue(t, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Stirred) continue;
            e.Stirred = true;
            _stirred.Add(e);
        }
    }

    // ---- the order of the tree, for the camera and the light -----------------------------------------------

    private void OrderByTree()
    {
        _orderedTree = _engine.HierarchyVersion;
        if (_cameras.Count > 1) _cameras.Sort(_byTree);
        if (_lights.Count > 1) _lights.Sort(_byTree);
        _camerasOrdered = _lightsOrdered = true;
    }

    private int CompareTree(Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        PathOf(a, _pathA);
        PathOf(b, _pathB);
        int n = Math.Min(_pathA.Count, _pathB.Count);
        for (int i = 0; i < n; i++)
            if (_pathA[i] != _pathB[i]) return _pathA[i].CompareTo(_pathB[i]);
        return _pathA.Count.CompareTo(_pathB.Count);
    }

    /// <summary>
    /// Scene (running first), root index and child indices down to the object, then the component's place
    /// among its object's own, below any child index: an object's components come before its children.
    /// </summary>
    private void PathOf(Component c, List<int> path)
    {
        path.Clear();
        var o = c.Object;
        var comps = o.Components;
        int own = 0;
        while (own < comps.Count && !ReferenceEquals(comps[own], c)) own++;
        path.Add(own - 1_000_000);
        for (var t = o.Transform; t != null; t = t.Parent) path.Add(t.SiblingIndex);
        path.Add(o.Scene == _engine.ActiveScene ? 0 : 1);
        path.Reverse();
    }
}
