using Busline.Engine.Core;

namespace Busline.Engine.Timing;

/// <summary>Delayed calls by operation name on scaled game time: nothing comes due while the time scale is 0.</summary>
public sealed class DelayedCallScheduler
{
    private readonly GameEngine _engine;
    private readonly List<DelayedCall> _calls = new();

    internal DelayedCallScheduler(GameEngine engine) { _engine = engine; }

    public int PendingCount => _calls.Count(c => !c.IsFinished);

    internal DelayedCall Schedule(Component owner, string operation, float delay, float interval)
    {
        var op = OperationTable.Resolve(owner.GetType(), operation);
        if (op == null)
        {
            _engine.Log.Error($"Delayed call to unknown operation {operation} on {owner}.");
            // The caller still gets a handle, already finished and never listed.
            var dead = new DelayedCall(owner, operation, static _ => { }, 0, -1) { IsFinished = true };
            return dead;
        }
        if (!float.IsFinite(delay) || delay < 0) delay = 0;
        // Any negative interval is stored as -1, a one-off; zero stays a repeat, which Run spaces
        // by the fixed step.
        var call = new DelayedCall(owner, operation, op, _engine.Clock.Time + delay, interval > 0 ? interval : (interval < 0 ? -1f : 0f));
        _calls.Add(call);
        return call;
    }

    internal void Cancel(Component owner, string? operation)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (operation == null || c.Operation == operation)) c.IsFinished = true;
    }

    internal bool IsPending(Component owner, string? operation)
    {
        foreach (var c in _calls)
            if (!c.IsFinished && c.Owner == owner && (operation == null || c.Operation == operation)) return true;
        return false;
    }

    internal void Forget(Component owner)
    {
        for (int i = 0; i < _calls.Count; i++) if (_calls[i].Owner == owner) _calls[i].IsFinished = true;
    }

    internal void Run()
    {
        // Stopped game time fires nothing, not even a call made with no delay.
        if (_engine.Clock.TimeScale <= 0f) return;
        var now = _engine.Clock.Time;
        int count = _calls.Count; // calls scheduled while running wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.IsFinished || c.Due > now + 1e-5) continue;   // float frame times: 3 × 0.1f is short of 0.3f
            if (c.Owner.IsDestroyed) { c.IsFinished = true; continue; }
            if (c.Interval < 0) c.IsFinished = true;
            else c.Due += c.Interval > 0 ? c.Interval : _engine.Clock.FixedStep; // a zero interval still steps forward
            _engine.InvokeOperation(c.Owner, c.Operation, c.Call);
        }
        _calls.RemoveAll(static c => c.IsFinished);
    }

    internal void Clear() => _calls.Clear();
}
