namespace Busline.Engine.Timing;

/// <summary>
/// The one clock of an engine. Scaled time stops at time scale 0; unscaled time never does.
/// Inside a fixed step <see cref="DeltaTime"/> is the fixed step, as hooks there expect.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedStep = 0.02f;

    private float _timeScale = 1f;

    private float _fixedStep = DefaultFixedStep;
    private int _maxSteps = 5;

    /// <summary>Seconds of scaled time per fixed step, kept within 1 ms .. 0.1 s.</summary>
    public float FixedStep
    {
        get => _fixedStep;
        set => _fixedStep = float.IsFinite(value) ? Math.Clamp(value, 0.001f, 0.1f) : DefaultFixedStep;
    }
    /// <summary>Raw frame times above this are cut, so one long frame cannot snowball.</summary>
    public float MaxFrameTime { get; set; } = 0.25f;
    public int MaxFixedStepsPerFrame
    {
        get => _maxSteps;
        set => _maxSteps = Math.Clamp(value, 1, 50);
    }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds since start; advances once, at the start of each frame (fixed steps inside it all see that time).</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    internal double Accumulator;

    /// <summary>Scaled seconds of this frame, or the fixed step while fixed-step hooks run.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDeltaTime;

    internal void BeginFrame(float rawSeconds)
    {
        if (!float.IsFinite(rawSeconds) || rawSeconds < 0) rawSeconds = 0;
        if (rawSeconds > MaxFrameTime) rawSeconds = MaxFrameTime;
        UnscaledDeltaTime = rawSeconds;
        FrameDeltaTime = rawSeconds * _timeScale;
        UnscaledTime += rawSeconds;
        Time += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>How many fixed steps this frame runs; the rest of the accumulator is dropped past the cap.</summary>
    internal int TakeFixedSteps()
    {
        int n = 0;
        while (Accumulator >= FixedStep - 1e-9 && n < MaxFixedStepsPerFrame)
        {
            Accumulator -= FixedStep;
            n++;
        }
        if (n == MaxFixedStepsPerFrame && Accumulator >= FixedStep) Accumulator = 0;
        if (Accumulator < 0) Accumulator = 0;
        return n;
    }
}
