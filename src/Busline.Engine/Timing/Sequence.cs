using System.Collections;
using Busline.Engine.Core;

namespace Busline.Engine.Timing;

/// <summary>
/// A running timed sequence; it ends when its iterator ends, when stopped, or when its object goes. An
/// iterator it yields runs inside it (the outer one goes on when the inner one ends); a sequence it yields
/// is waited for.
/// </summary>
public sealed class Sequence
{
    private IEnumerator[] _outer = Array.Empty<IEnumerator>();
    private int _depth;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    /// <summary>The innermost running iterator.</summary>
    internal IEnumerator Routine { get; private set; }
    internal int Depth => _depth;
    internal Wait? Current;
    internal Sequence? Awaited;
    internal double ResumeAt;
    internal long AdvancedFrame;
    public bool IsFinished { get; internal set; }

    public void Stop() => IsFinished = true;

    internal void Enter(IEnumerator inner)
    {
        if (_depth == _outer.Length) Array.Resize(ref _outer, Math.Max(4, _depth * 2));
        _outer[_depth++] = Routine;
        Routine = inner;
    }

    /// <summary>Back to the iterator that yielded the one that just ended; false at the outermost.</summary>
    internal bool Leave()
    {
        if (_depth == 0) return false;
        Routine = _outer[--_depth];
        _outer[_depth] = null!;
        return true;
    }
}
