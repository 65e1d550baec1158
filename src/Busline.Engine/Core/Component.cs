using System.Collections;
using Busline.Engine.Logging;
using Busline.Engine.Physics;
using Busline.Engine.Prefs;
using Busline.Engine.Timing;
using Busline.Engine.UI;

namespace Busline.Engine.Core;

/// <summary>
/// Base of every behaviour. The engine calls only the hooks a type overrides, in this order each frame:
/// <list type="number">
/// <item>input snapshot, then UI pointer events (a click runs its bindings in order);</item>
/// <item><see cref="OnFirstRun"/> of every component enabled since the last frame;</item>
/// <item>while the scaled-time accumulator allows (at most five): <see cref="OnFixedStep"/>, the physics step,
///   then that step's <see cref="OnTriggerEnter"/>, <see cref="OnTriggerLeave"/> and <see cref="OnCollision"/>;</item>
/// <item><see cref="OnFrame"/>;</item>
/// <item>due delayed calls, then timed sequences;</item>
/// <item><see cref="OnAfterFrame"/>, then <see cref="OnImmediateGui"/>;</item>
/// <item>end of frame: destroyed objects leave, a finished or direct scene load replaces the scene,
///   the preference store may flush.</item>
/// </list>
/// <see cref="OnCreated"/> runs once, the first time the object is active in a running scene (even when the
/// component itself is disabled); <see cref="OnEnabled"/>/<see cref="OnDisabled"/> follow the enabled flag and
/// the object's active state; <see cref="OnDestroyed"/> runs when the object or component leaves.
/// Components switched on or off during a frame join or leave the per-frame lists at the next frame boundary.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _object;

    internal bool Created;
    internal bool IsOn;          // enabled hook has run and the disabled one has not
    internal bool FirstRunDone;
    internal bool InLists;       // registered in the engine's hook lists
    internal bool WantLists;
    internal bool DestroyQueued;
    internal GameEngine? BoundEngine;

    public bool IsDestroyed { get; private set; }

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public bool IsAttached => _object != null;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;

    /// <summary>The engine this component runs in. Throws when the object is not in a scene of an engine.</summary>
    public GameEngine Engine => BoundEngine ?? _object?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on {_object?.Path} is not in a running scene.");

    public Clock Clock => Engine.Clock;
    public PreferenceStore Prefs => Engine.Prefs;
    public Log Log => Engine.Log;
    public Input.InputState Input => Engine.Input;

    /// <summary>Own flag. A disabled component keeps its state but gets no hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Created || IsDestroyed) return;
            if (value) { if (_object!.ActiveInHierarchy && _object.Scene is { IsLive: true }) TurnOn(); }
            else TurnOff();
        }
    }

    /// <summary>Enabled and on an object that is active in a running scene.</summary>
    public bool IsActiveAndEnabled => IsOn && !IsDestroyed;

    // ---- hooks -------------------------------------------------------------------------------------
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnFirstRun() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerLeave(Collider other) { }
    protected internal virtual void OnCollision(CollisionInfo collision) { }
    protected internal virtual void OnImmediateGui(ImmediateGui gui) { }
    protected internal virtual void OnDestroyed() { }

    // ---- lifecycle plumbing ------------------------------------------------------------------------
    internal void Attach(SceneObject obj) => _object = obj;

    internal void Activate()
    {
        if (IsDestroyed) return;
        var engine = _object!.Engine!;
        BoundEngine = engine;
        if (!Created)
        {
            Created = true;
            engine.RunHook(this, HookKind.Created);
            if (IsDestroyed || !_object.ActiveInHierarchy) return;
        }
        if (_enabled) TurnOn();
    }

    internal void Deactivate()
    {
        TurnOff();
        // Sequences end with their object's active state, at once: switched back on in the same frame,
        // the object must not pick up the old ones again.
        BoundEngine?.Sequences.StopAll(this);
    }

    private void TurnOn()
    {
        if (IsOn) return;
        IsOn = true;
        var engine = Engine;
        engine.RunHook(this, HookKind.Enabled);
        if (!IsOn) return;
        engine.Register(this);
        engine.Shown.TurnedOn(this);
    }

    private void TurnOff()
    {
        if (!IsOn) return;
        IsOn = false;
        var engine = Engine;
        engine.RunHook(this, HookKind.Disabled);
        engine.Unregister(this);
        engine.Shown.TurnedOff(this);
    }

    internal void Teardown()
    {
        if (IsDestroyed) return;
        TurnOff();
        if (Created && BoundEngine != null) BoundEngine.RunHook(this, HookKind.Destroyed);
        IsDestroyed = true;
        BoundEngine?.HierarchyChanged();
        BoundEngine?.ForgetComponent(this);
    }

    /// <summary>Removes this component (not its object) at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyQueued) return;
        if (BoundEngine != null) BoundEngine.QueueDestroy(this);
        else { Teardown(); _object?.RemoveComponent(this); }
    }

    // ---- searches ----------------------------------------------------------------------------------
    public T? Get<T>() where T : class => Object.Get<T>();
    public SceneObject? FindObject(string name) => Engine.FindObject(name);
    public SceneObject? FindWithTag(string tag) => Engine.FindWithTag(tag);
    public T? FindOfType<T>() where T : class => Engine.FindOfType<T>();

    // ---- delayed calls, messages and sequences -------------------------------------------------------
    /// <summary>Runs this component's operation <paramref name="operation"/> after <paramref name="delay"/> seconds of game time.</summary>
    public DelayedCall CallLater(string operation, float delay) => Engine.Calls.Schedule(this, operation, delay, -1f);

    /// <summary>Runs the operation after <paramref name="delay"/>, then every <paramref name="interval"/> seconds of game time.</summary>
    public DelayedCall CallRepeating(string operation, float delay, float interval) => Engine.Calls.Schedule(this, operation, delay, interval);

    /// <summary>Cancels pending calls of one operation, or all of this component's when none is named.</summary>
    public void CancelCalls(string? operation = null) => Engine.Calls.Cancel(this, operation);

    public bool IsCallPending(string? operation = null) => Engine.Calls.IsPending(this, operation);

    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);
    public void StopSequence(Sequence sequence) => sequence.Stop();
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Sends an operation by name to every component of <paramref name="target"/>.</summary>
    public void Send(SceneObject target, string operation) => Engine.Messages.Send(target, operation);
    public void Send<T>(SceneObject target, string operation, T argument) => Engine.Messages.Send(target, operation, argument);

    public override string ToString() => _object == null ? GetType().Name : $"{GetType().Name} on {_object.Path}";
}
