using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Game.Ads;

/// <summary>
/// An event without arguments: operations bound by the scene author, then listeners added by code. A listener
/// that fails is logged and the others still run.
/// </summary>
public sealed class ListenerList
{
    private readonly List<Action> _listeners = new();

    /// <summary>Scene-authored calls, run first.</summary>
    public List<ClickBinding> bindings = new();

    public int Count => _listeners.Count + bindings.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void Invoke(GameEngine engine)
    {
        for (int i = 0; i < bindings.Count; i++) bindings[i].Invoke(engine);
        // a listener may add or remove listeners while we run them
        var running = _listeners.ToArray();
        for (int i = 0; i < running.Length; i++)
        {
            try { running[i](); }
            catch (Exception ex) { engine.Log.Error($"A listener of the reward event failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        }
    }
}
