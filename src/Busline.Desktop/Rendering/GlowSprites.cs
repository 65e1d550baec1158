using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Particle bursts (blended over the scene) and lens-flare glows (added to it) as two batches of
/// sprites: every particle's place, size and colour is worked out here from the burst's start time
/// and seed, the same each time, and the whole lot goes to the GPU in a few draw calls. A burst or
/// flare wholly outside the view is skipped.
/// </summary>
public sealed class GlowSprites : IDisposable
{
    /// <summary>Particles drawn of one burst at most, whatever its count says.</summary>
    public const int MaxParticlesPerBurst = 2000;

    private readonly SpriteBatch _particles, _flares;

    public GlowSprites(Texture2D glow)
    {
        _particles = new SpriteBatch(glow);
        _flares = new SpriteBatch(glow);
    }

    /// <summary>Particles drawn last frame.</summary>
    public int ParticleCount => _particles.Count;

    /// <summary>Draws the bursts, then the flares; returns the draw calls.</summary>
    public int Draw(Camera3D camera, in ViewCone view, IReadOnlyList<ParticleBurst> bursts, IReadOnlyList<LensFlare> flares, double now)
    {
        _particles.Begin(camera);
        for (int i = 0; i < bursts.Count; i++) AddBurst(bursts[i], view, now);
        int calls = _particles.Draw();

        _flares.Begin(camera);
        for (int i = 0; i < flares.Count; i++) AddFlare(flares[i], view);
        if (_flares.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            calls += _flares.Draw();
            Raylib.EndBlendMode();
        }
        return calls;
    }

    private void AddFlare(LensFlare f, in ViewCone view)
    {
        var b = Math.Clamp(f.brightness, 0f, 4f);
        var size = MathF.Max(f.radius, 0.01f) * 2f * (0.75f + 0.25f * b);
        var pos = ColourMath.ToDrawing(f.Transform.Position);
        if (!view.Sees(pos, size * 2.2f * 0.75f)) return;
        _flares.Add(pos, size * 2.2f, ColourMath.ToColor(f.color, Math.Min(b, 1f) * 0.55f));
        _flares.Add(pos, size, ColourMath.ToColor(Rgba.Lerp(f.color, Rgba.White, 0.5f), Math.Min(b, 1f)));
    }

    private void AddBurst(ParticleBurst p, in ViewCone view, double now)
    {
        if (double.IsNaN(p.StartedAt)) return;
        float life = MathF.Max(p.lifetime, 0.01f);
        float age = (float)(now - p.StartedAt);
        if (!p.looping && age > life) return;
        int count = Math.Clamp(p.count, 0, MaxParticlesPerBurst);
        if (count == 0) return;
        var origin = p.Transform.Position;
        // No particle gets further than its top speed for a lifetime plus the fall, plus its own half width.
        float reach = MathF.Abs(p.speed) * life + 0.5f * p.gravity.Length() * life * life + MathF.Abs(p.particleSize) * 1.5f;
        if (!view.Sees(ColourMath.ToDrawing(origin), reach)) return;

        // The cone of directions points along the burst's own up.
        var up = p.Transform.Up;
        bool turned = Vector3.DistanceSquared(up, Vector3Axes.Up) >= 1e-6f;
        var turn = turned ? FromTo(Vector3Axes.Up, up) : Quaternion.Identity;
        bool looping = p.looping;
        for (int k = 0; k < count; k++)
        {
            // Looping bursts spread their particles over one lifetime and respawn each on its own cycle.
            float offset = looping ? life * k / count : 0f;
            float local = age - offset;
            if (local < 0f) continue;
            int cycle = looping ? (int)(local / life) : 0;
            float tp = looping ? local - cycle * life : local;
            var dir = Direction(p.seed, k, cycle);
            if (turned) dir = Vector3.Transform(dir, turn);
            float speed = p.speed * (0.5f + 0.5f * Hash01(p.seed, k, cycle, 3));
            var pos = origin + dir * speed * tp + 0.5f * p.gravity * tp * tp;
            float u = tp / life;
            _particles.Add(ColourMath.ToDrawing(pos), p.particleSize * (1f + 0.5f * u), ColourMath.ToColor(Rgba.Lerp(p.color, p.endColor, u)));
        }
    }

    /// <summary>A direction in the upward cone (heights 0.2 to 1), from the particle's seed and cycle.</summary>
    private static Vector3 Direction(int seed, int k, int cycle)
    {
        float a = Hash01(seed, k, cycle, 1) * MathF.Tau;
        float h = 0.2f + 0.8f * Hash01(seed, k, cycle, 2);
        float r = MathF.Sqrt(1f - h * h);
        return new Vector3(MathF.Cos(a) * r, h, MathF.Sin(a) * r);
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        float w = 1f + Vector3.Dot(a, b);
        if (w < 1e-5f) return Quaternion.CreateFromAxisAngle(Vector3Axes.Right, MathF.PI);
        return Quaternion.Normalize(new Quaternion(axis, w));
    }

    private static float Hash01(int seed, int k, int cycle, int salt)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)k * 0x85EBCA77u ^ (uint)cycle * 0xC2B2AE3Du ^ (uint)salt * 0x27D4EB2Fu;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    public void Dispose()
    {
        _particles.Dispose();
        _flares.Dispose();
    }
}
