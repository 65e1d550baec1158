/*
 * Steps iterator-based sequences at most once per frame. Start runs a routine to its first yield
 * and queues it if it is unfinished; Run then resumes queued sequences whose wait is over.
 * Stopping only sets IsFinished, and Run drops the flagged entries after its loop, so a step may
 * stop any sequence without shifting the indexes in use.
 */
using System.Collections;
using Busline.Engine.Core;

namespace Busline.Engine.Timing;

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

    /// <summary>
    /// The 1e-9 keeps rounding in the clock's sum from delaying a wait by a frame.
    /// </summary>
    private static bool Ready(Sequence s, double now) => s.Current switch
    {
        null or Wait.FrameWait => true,
        Wait.SecondsWait => now + 1e-9 >= s.ResumeAt,
        Wait.UntilWait u => u.Condition(),
        _ => true,
    };

    private void Advance(Sequence s)
    {
        s.AdvancedFrame = _engine.Clock.FrameCount;
        try
        {
            if (!s.Routine.MoveNext()) { s.IsFinished = true; return; }
        }
        catch (Exception ex)
        {
            s.IsFinished = true;
            _engine.ReportFailure(s.Owner, "sequence", ex);
            return;
        }
        // Any yielded value that is not a Wait becomes null here, which Ready treats as a
        // one-frame wait.
        var w = s.Routine.Current as Wait;
        s.Current = w;
        // Seconds(0.5) yielded at time 2.0 resumes in the first Run at 2.5 or later.
        if (w is Wait.SecondsWait sw) s.ResumeAt = _engine.Clock.Time + sw.Duration;
    }

    internal void Clear() => _running.Clear();
}
