using Busline.Engine.Scenes;

namespace Busline.Engine.Timing;

/// <summary>What a timed sequence yields to pause. <c>yield return null</c> also waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Resumes in the next frame, whatever the time scale.</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Resumes after this many seconds of scaled game time; frozen while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resumes in the first frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Resumes once the scene load reports done.</summary>
    public static Wait ForLoad(SceneLoad load) => new UntilWait(() => load.IsDone);

    internal sealed class FrameWait : Wait { }

    internal sealed class SecondsWait : Wait
    {
        public SecondsWait(float s) { Duration = float.IsFinite(s) && s > 0 ? s : 0; }
        public float Duration { get; }
    }

    internal sealed class UntilWait : Wait
    {
        public UntilWait(Func<bool> c) { Condition = c; }
        public Func<bool> Condition { get; }
    }
}
