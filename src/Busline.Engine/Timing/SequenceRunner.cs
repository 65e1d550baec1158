using System.Collections;
using Busline.Engine.Core;

namespace Busline.Engine.Timing;

/// <summary>
/// Runs the timed sequences of the components once a frame, after the delayed calls. A sequence may yield
/// null or <see cref="Wait.Frame"/> (the next frame), a <see cref="Wait"/>, a started <see cref="Sequence"/>
/// (waited for until it ends) or an iterator (run inside it); anything else stops it with one log line.
/// </summary>
public sealed class SequenceRunner
{
    private readonly GameEngine _engine;
    private readonly List<Sequence> _running = new();

    internal SequenceRunner(GameEngine engine) { _engine = engine; }

    public int RunningCount => _running.Count(s => !s.IsFinished);

    /// <summary>Runs the routine up to its first wait at once, the rest in later frames.</summary>
    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var seq = new Sequence(owner, routine);
        if (!owner.IsAttached || !owner.Object.ActiveInHierarchy || owner.IsDestroyed)
        {
            _engine.Log.Error($"Sequence not started: {owner} is not active.");
            seq.IsFinished = true;
            return seq;
        }
        Advance(seq);
        if (!seq.IsFinished) _running.Add(seq);
        return seq;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in _running) if (s.Owner == owner) s.IsFinished = true;
    }

    internal void Forget(Component owner) => StopAll(owner);

    internal void Run()
    {
        // Sequences started by a step in this pass land beyond this count and are first looked at
        // in the next Run.
        int count = _running.Count;
        var now = _engine.Clock.Time;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.IsFinished) continue;
            if (s.Owner.IsDestroyed || !s.Owner.Object.ActiveInHierarchy) { s.IsFinished = true; continue; }
            // A sequence started earlier in this frame has already had its step, so without this
            // check a one-frame wait would end at once.
            if (s.AdvancedFrame == _engine.Clock.FrameCount) continue;
            bool ready;
            try { ready = Ready(s, now); }
            catch (Exception ex)
            {
                // a condition that throws ends its sequence like a throwing step does, not the whole frame
                s.IsFinished = true;
                _engine.ReportFailure(s.Owner, "sequence", ex);
                continue;
            }
            if (ready) Advance(s);
        }
        _running.RemoveAll(static s => s.IsFinished);
    }

    private static bool Ready(Sequence s, double now) => s.Awaited is { } other ? other.IsFinished : s.Current switch
    {
        null or Wait.FrameWait => true,
        // frame times and durations are floats: 3 × 0.1f falls short of 0.3f by a few nanoseconds
        Wait.SecondsWait => now + 1e-5 >= s.ResumeAt,
        Wait.UntilWait u => u.Condition(),
        _ => true,
    };

    /// <summary>Iterators inside iterators deeper than this are a runaway recursion, not a plan.</summary>
    public const int MaxNesting = 64;
    /// <summary>Steps one sequence may take in one frame without waiting (inner iterators that end at once).</summary>
    public const int MaxStepsPerFrame = 10000;

    private void Advance(Sequence s)
    {
        s.AdvancedFrame = _engine.Clock.FrameCount;
        s.Current = null;
        s.Awaited = null;
        for (int steps = 0; ; steps++)
        {
            if (steps == MaxStepsPerFrame) { Refuse(s, $"it took {MaxStepsPerFrame} steps in one frame without waiting"); return; }
            bool moved;
            try { moved = s.Routine.MoveNext(); }
            catch (Exception ex)
            {
                s.IsFinished = true;
                _engine.ReportFailure(s.Owner, "sequence", ex);
                return;
            }
            if (!moved)
            {
                if (s.Leave()) continue;   // an inner iterator ended: the one that yielded it goes on at once
                s.IsFinished = true;
                return;
            }
            switch (s.Routine.Current)
            {
                case null:
                    return;
                case Wait w:
                    s.Current = w;
                    if (w is Wait.SecondsWait sw) s.ResumeAt = _engine.Clock.Time + sw.Duration;
                    return;
                case Sequence other when other == s:
                    Refuse(s, "it yielded itself, so it would wait for ever");
                    return;
                case Sequence other:
                    s.Awaited = other;
                    return;
                case IEnumerator inner:
                    if (s.Depth >= MaxNesting) { Refuse(s, $"its iterators nest more than {MaxNesting} deep"); return; }
                    s.Enter(inner);
                    continue;
                case var stray:
                    Refuse(s, $"it yielded a {stray.GetType().Name}, which is not a wait (null, a Wait, a sequence or an iterator)");
                    return;
            }
        }
    }

    private void Refuse(Sequence s, string why)
    {
        s.IsFinished = true;
        var path = s.Owner.IsAttached ? s.Owner.Object.Path : "(detached)";
        _engine.Log.Error($"A sequence of {s.Owner.GetType().Name} on {path} stopped: {why}.");
    }

    internal void Clear() => _running.Clear();
}
