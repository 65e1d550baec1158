using System.Collections;
using Busline.Engine.Core;

namespace Busline.Engine.Timing;

/// <summary>A running timed sequence; it ends when its iterator ends, when stopped, or when its object goes.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    internal IEnumerator Routine { get; }
    internal Wait? Current;
    internal double ResumeAt;
    internal long AdvancedFrame;
    public bool IsFinished { get; internal set; }

    public void Stop() => IsFinished = true;
}
