using Busline.Engine.Audio;
using Busline.Engine.Input;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Engine.Rendering;
using Busline.Engine.Scenes;
using Busline.Engine.Timing;
using Busline.Engine.UI;

namespace Busline.Engine.Core;

/// <summary>
/// One running game: clock, scenes, systems, preference store, input, UI routing and log. Nothing here is
/// static, so tests can run several engines side by side. <see cref="RunFrame"/> runs one frame in the
/// order written on <see cref="Component"/>.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private readonly List<Component> _frame = new(), _fixed = new(), _after = new(), _gui = new();
    private readonly List<Component> _pendingAdd = new();
    private readonly List<Component> _firstRun = new();
    private readonly List<Component> _firstRunNow = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<IFixedStepSystem> _systems = new();
    private readonly HashSet<(Component, string)> _reported = new();
    private bool _needsCompact;
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>
    /// Counts changes of the object trees (parents, roots, components joining or leaving, objects leaving);
    /// caches of where things sit in the tree (UI rectangles, the canvas order) are good while it stands.
    /// </summary>
    internal int HierarchyVersion;
    internal void HierarchyChanged() => HierarchyVersion++;

    public GameEngine(PreferenceStore prefs, ISceneSource scenes, Log? log = null)
    {
        Log = log ?? new Log();
        Prefs = prefs;
        Clock = new Clock();
        Input = new InputState();
        Calls = new DelayedCallScheduler(this);
        Sequences = new SequenceRunner(this);
        Messages = new MessageRouter(this);
        Scenes = new SceneCatalogue(this, scenes);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Shown = new ShownSet(this);
        ActiveScene = NewScene("(none)", -1);
        ActiveScene.IsLive = true;
        Persistent = NewScene("(kept across loads)", -1);
        Persistent.IsLive = true;
    }

    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public Clock Clock { get; }
    public InputState Input { get; }
    public DelayedCallScheduler Calls { get; }
    public SequenceRunner Sequences { get; }
    public MessageRouter Messages { get; }
    public SceneCatalogue Scenes { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    /// <summary>What is drawn: renderers, cameras, lights, flares, bursts and animators that are on.</summary>
    public ShownSet Shown { get; }
    public Scene ActiveScene { get; private set; }
    /// <summary>Objects marked to survive scene loads.</summary>
    public Scene Persistent { get; }
    /// <summary>Window size in pixels; Desktop keeps it current, headless runs use 1280x720.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public Random Random { get; set; } = new(20261223);

    /// <summary>Set by <see cref="Quit"/>; the program ends after the frame (saving first).</summary>
    /// <summary>Draw in the palette for players who cannot tell red from green.</summary>
    public bool SafeColours { get; set; }
    public bool QuitRequested { get; private set; }

    /// <summary>The game asks to end (an exit button). The host closes the window after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Quit requested.");
    }

    /// <summary>Raised after a new scene has replaced the old one and its objects are alive.</summary>
    public event Action<Scene>? SceneChanged;
    /// <summary>Raised at the very start of each frame, before any hook (outside services deliver here).</summary>
    public event Action? FrameStarting;

    // ---- services ------------------------------------------------------------------------------------
    public void AddService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Service<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(IFixedStepSystem system) => _systems.Add(system);
    public T? System<T>() where T : class, IFixedStepSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    // ---- start and frames ----------------------------------------------------------------------------
    /// <summary>Loads a scene at once (start-up, tools). False and the old scene stays when it cannot be built.</summary>
    public bool LoadNow(string name)
    {
        var index = Scenes.IndexOf(name);
        if (index < 0) { Log.Error($"Scene {name} cannot be loaded: it is not in the build list."); return false; }
        var scene = Scenes.BuildNow(name, index);
        if (scene == null) return false;
        ReplaceScene(scene);
        CompactLists();
        return true;
    }

    /// <summary>Runs one frame of <paramref name="rawSeconds"/> of wall time.</summary>
    public void RunFrame(float rawSeconds)
    {
        Clock.BeginFrame(rawSeconds);
        try { FrameStarting?.Invoke(); }
        catch (Exception ex) { ReportFailure(FrameStarting is { } f ? NameOf(f) : "FrameStarting", "frame start", ex); }
        CompactLists();

        // 1. pointer events
        Ui.ProcessPointer();

        // 2. first runs
        RunFirstRuns();

        // 3. fixed steps
        int steps = Clock.TakeFixedSteps();
        for (int s = 0; s < steps; s++)
        {
            Clock.InFixedStep = true;
            try
            {
                for (int i = 0; i < _fixed.Count; i++)
                {
                    var c = _fixed[i];
                    if (!c.IsOn || !c.FirstRunDone) continue;
                    try { c.OnFixedStep(); } catch (Exception ex) { ReportFailure(c, "fixed step", ex); }
                }
                for (int i = 0; i < _systems.Count; i++) _systems[i].Step(Clock.FixedStep);
                for (int i = 0; i < _systems.Count; i++) _systems[i].DispatchEvents();
            }
            finally { Clock.InFixedStep = false; }
        }

        // 4. every frame
        for (int i = 0; i < _frame.Count; i++)
        {
            var c = _frame[i];
            if (!c.IsOn || !c.FirstRunDone) continue;
            try { c.OnFrame(); } catch (Exception ex) { ReportFailure(c, "frame", ex); }
        }

        // 5. delayed calls, then sequences
        Calls.Run();
        Sequences.Run();

        // 6. after the frame, then immediate-mode GUI
        for (int i = 0; i < _after.Count; i++)
        {
            var c = _after[i];
            if (!c.IsOn || !c.FirstRunDone) continue;
            try { c.OnAfterFrame(); } catch (Exception ex) { ReportFailure(c, "after frame", ex); }
        }
        Ui.Gui.BeginFrame();
        for (int i = 0; i < _gui.Count; i++)
        {
            var c = _gui[i];
            if (!c.IsOn || !c.FirstRunDone) continue;
            try { c.OnImmediateGui(Ui.Gui); } catch (Exception ex) { ReportFailure(c, "immediate GUI", ex); }
        }
        Ui.Gui.EndFrame();

        // 7. end of frame
        EndOfFrame();
    }

    private void RunFirstRuns()
    {
        if (_firstRun.Count == 0) return;
        _firstRunNow.AddRange(_firstRun);
        _firstRun.Clear();
        for (int i = 0; i < _firstRunNow.Count; i++)
        {
            var c = _firstRunNow[i];
            if (c.FirstRunDone || !c.IsOn) continue;
            c.FirstRunDone = true;
            try { c.OnFirstRun(); } catch (Exception ex) { ReportFailure(c, "first run", ex); }
        }
        _firstRunNow.Clear();
    }

    private void EndOfFrame()
    {
        Audio.Update();
        FlushDestroys();
        Scenes.EndOfFrame();
        Prefs.Tick(Clock.UnscaledTime);
        Input.EndFrame();
        CompactLists();
    }

    private void FlushDestroys()
    {
        if (_destroyObjects.Count == 0 && _destroyComponents.Count == 0) return;
        for (int i = 0; i < _destroyObjects.Count; i++) _destroyObjects[i].DestroyNow();
        _destroyObjects.Clear();
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            var c = _destroyComponents[i];
            c.Teardown();
            if (c.IsAttached) c.Object.RemoveComponent(c);
        }
        _destroyComponents.Clear();
    }

    internal Scene NewScene(string name, int index) => new(this, name, index);

    internal void ReplaceScene(Scene next)
    {
        Scenes.DropPending(next);
        var old = ActiveScene;
        old.IsLive = false;
        old.DestroyAll();
        Prefs.Save();
        ActiveScene = next;
        next.IsLive = true;
        var roots = next.Roots.ToList();
        foreach (var r in roots)
            if (!r.IsDestroyed && r.Scene == next && r.ActiveSelf) r.Propagate(true);
        // The load happens at the end of a frame, so what the new scene's hooks destroyed (a second copy of a
        // kept object) leaves now, before any frame runs it.
        FlushDestroys();
        Log.Info($"Scene {next.Name} loaded.");
        try { SceneChanged?.Invoke(next); }
        catch (Exception ex) { ReportFailure(SceneChanged is { } f ? NameOf(f) : "SceneChanged", "scene change", ex); }
    }

    /// <summary>Moves a root object into the set that survives scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null);
        if (obj.Scene == Persistent) return;
        obj.Scene?.RemoveRoot(obj);
        obj.MoveToScene(Persistent);
        Persistent.AddRoot(obj);
    }

    // ---- searches (active objects only) -----------------------------------------------------------------
    // One walk of the running scene, then the kept set, with a struct visitor: screens search by name and tag
    // from their frame hooks, and that must not allocate.
    public SceneObject? FindObject(string name)
    {
        var v = new NameMatch(name);
        return FirstIn(ref v) ? v.Found : null;
    }

    /// <summary>An object by name, active or not: the first active one, else the first anywhere (tools and checks).</summary>
    public SceneObject? FindObjectAnywhere(string name)
    {
        if (FindObject(name) is { } active) return active;
        var v = new NameMatch(name);
        return ActiveScene.Walk(ref v, includeInactive: true) || Persistent.Walk(ref v, includeInactive: true) ? v.Found : null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        var v = new TagMatch(tag, null);
        return FirstIn(ref v) ? v.Found : null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var v = new TagMatch(tag, new List<SceneObject>());
        FirstIn(ref v);
        return v.All!;
    }

    public T? FindOfType<T>() where T : class
    {
        var v = new TypeMatch<T>(null);
        return FirstIn(ref v) ? v.Found : null;
    }

    public List<T> FindAllOfType<T>() where T : class
    {
        var v = new TypeMatch<T>(new List<T>());
        FirstIn(ref v);
        return v.All!;
    }

    /// <summary>An object by absolute path in the running scene or the kept set, active or not.</summary>
    public SceneObject? FindPath(string path) => ActiveScene.FindPath(path) ?? Persistent.FindPath(path);

    private bool FirstIn<TVisitor>(ref TVisitor visitor) where TVisitor : struct, ISceneVisitor =>
        ActiveScene.Walk(ref visitor) || Persistent.Walk(ref visitor);

    private struct NameMatch(string name) : ISceneVisitor
    {
        public SceneObject? Found;
        public bool Visit(SceneObject o)
        {
            if (o.Name != name) return false;
            Found = o;
            return true;
        }
    }

    // the first object with the tag, or every one when a list is given
    private struct TagMatch(string tag, List<SceneObject>? all) : ISceneVisitor
    {
        public SceneObject? Found;
        public readonly List<SceneObject>? All => all;
        public bool Visit(SceneObject o)
        {
            if (o.Tag != tag) return false;
            if (all != null) { all.Add(o); return false; }
            Found = o;
            return true;
        }
    }

    // the first component of the type, or every one when a list is given
    private struct TypeMatch<T>(List<T>? all) : ISceneVisitor where T : class
    {
        public T? Found;
        public readonly List<T>? All => all;
        public bool Visit(SceneObject o)
        {
            if (all != null) { o.GetAll(all); return false; }
            Found = o.Get<T>();
            return Found != null;
        }
    }

    // ---- component plumbing ------------------------------------------------------------------------------
    internal void Register(Component c)
    {
        c.WantLists = true;
        if (!c.InLists) _pendingAdd.Add(c);
        if (!c.FirstRunDone) _firstRun.Add(c);
    }

    internal void Unregister(Component c)
    {
        c.WantLists = false;
        if (c.InLists) _needsCompact = true;
    }

    internal void ForgetComponent(Component c)
    {
        // The log-once record must not keep a gone component (and through it its whole scene) alive.
        if (_reported.Count > 0) _reported.RemoveWhere(r => r.Item1 == c);
        Calls.Forget(c);
        Sequences.Forget(c);
        Unregister(c);
    }

    private void CompactLists()
    {
        if (_needsCompact)
        {
            _needsCompact = false;
            RemoveStale(_frame); RemoveStale(_fixed); RemoveStale(_after); RemoveStale(_gui);
        }
        if (_pendingAdd.Count == 0) return;
        for (int i = 0; i < _pendingAdd.Count; i++)
        {
            var c = _pendingAdd[i];
            if (c.InLists || !c.WantLists || c.IsDestroyed) continue;
            c.InLists = true;
            var hooks = HookTable.For(c.GetType());
            if (hooks.Frame) _frame.Add(c);
            if (hooks.FixedStep) _fixed.Add(c);
            if (hooks.AfterFrame) _after.Add(c);
            if (hooks.Gui) _gui.Add(c);
        }
        _pendingAdd.Clear();
    }

    private static void RemoveStale(List<Component> list)
    {
        list.RemoveAll(static c =>
        {
            if (c.WantLists && !c.IsDestroyed) return false;
            c.InLists = false;
            return true;
        });
    }

    internal void QueueDestroy(SceneObject o)
    {
        o.DestroyQueued = true;
        _destroyObjects.Add(o);
    }

    internal void QueueDestroy(Component c)
    {
        c.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    internal void RunHook(Component c, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Created: c.OnCreated(); break;
                case HookKind.Enabled: c.OnEnabled(); break;
                case HookKind.Disabled: c.OnDisabled(); break;
                case HookKind.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex) { ReportFailure(c, kind.ToString().ToLowerInvariant(), ex); }
    }

    /// <summary>Calls a resolved operation of a component, logging a failure instead of passing it on.</summary>
    public void InvokeOperation(Component c, string operation, Action<Component> op)
    {
        try { op(c); }
        catch (Exception ex) { ReportFailure(c, operation, ex); }
    }

    /// <summary>Logs a failed hook or operation once per component and operation, with the object path and the stack.</summary>
    public void ReportFailure(Component c, string operation, Exception ex)
    {
        if (!_reported.Add((c, operation))) return;
        var path = c.IsAttached ? c.Object.Path : "(detached)";
        Log.Error($"{c.GetType().Name}.{operation} failed on {path}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    private readonly HashSet<(string, string)> _reportedCallbacks = new();

    /// <summary>
    /// The same report for a callback that is not a component's (an outside service's timer or notification,
    /// an overlay, a frame or scene listener): once per name and operation, with the stack.
    /// </summary>
    public void ReportFailure(string name, string operation, Exception ex)
    {
        if (!_reportedCallbacks.Add((name, operation))) return;
        Log.Error($"{name}.{operation} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    /// <summary>A readable name for a callback: its class and method, lambdas named after the method they are in.</summary>
    public static string NameOf(Delegate callback)
    {
        var method = callback.Method;
        var type = method.DeclaringType;
        while (type is { IsNested: true } && type.Name.StartsWith('<')) type = type.DeclaringType;
        var name = method.Name;
        if (name.StartsWith('<') && name.IndexOf('>') is > 1 and var end) name = name[1..end];
        return $"{type?.Name ?? "?"}.{name}";
    }

    public void Dispose()
    {
        Scenes.CancelAll();
        ActiveScene.IsLive = false;
        ActiveScene.DestroyAll();
        Persistent.DestroyAll();
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        Audio.Dispose();
        Prefs.Dispose();
    }
}
