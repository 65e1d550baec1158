using Busline.Engine.Core;

namespace Busline.Engine.Timing;

/// <summary>A pending call of one component's operation. Cancel it through this handle.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, string operation, Action<Component> call, double due, float interval)
    {
        Owner = owner;
        Operation = operation;
        Call = call;
        Due = due;
        Interval = interval;
    }

    public Component Owner { get; }
    public string Operation { get; }
    internal Action<Component> Call { get; }
    public double Due { get; internal set; }
    /// <summary>Negative for a one-off call.</summary>
    public float Interval { get; }
    public bool IsFinished { get; internal set; }

    public void Cancel() => IsFinished = true;
}
