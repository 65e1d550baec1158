using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>
/// Sparks, smoke or a flame. <see cref="Play"/> starts a burst; with <see cref="looping"/> it keeps emitting.
/// The simulation is deterministic from the seed, so the drawing can reproduce it from the start time alone.
/// </summary>
public sealed class ParticleBurst : Component
{
    public int count = 24;
    public float lifetime = 1.2f;
    public float speed = 4f;
    public float particleSize = 0.2f;
    public Rgba color = new(1f, 0.7f, 0.2f);
    public Rgba endColor = new(0.4f, 0.4f, 0.4f, 0f);
    public Vector3 gravity = new(0, -4f, 0);
    public bool looping;
    public bool playOnEnable;
    public int seed = 7;

    /// <summary>Unscaled start time of the current burst; NaN when not playing.</summary>
    public double StartedAt { get; private set; } = double.NaN;

    public bool IsPlaying =>
        !double.IsNaN(StartedAt) && (looping || Engine.Clock.UnscaledTime - StartedAt < lifetime);

    public void Play() => StartedAt = Engine.Clock.UnscaledTime;
    public void Stop() => StartedAt = double.NaN;

    protected internal override void OnEnabled() { if (playOnEnable) Play(); }
    protected internal override void OnDisabled() => Stop();
}
