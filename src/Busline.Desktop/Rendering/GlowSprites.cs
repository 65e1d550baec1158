using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Particle bursts (blended over the scene) and lens-flare glows (added to it) as two batches of
/// sprites: every particle's place, size and colour is worked out here from the burst's start time
/// and seed, the same each time, and each batch goes to the GPU in one draw call. A burst or flare
/// wholly outside the view is skipped.
/// </summary>
public sealed class GlowSprites : IDisposable
{
    /// <summary>Particles drawn of one burst at most, whatever its count says.</summary>
    public const int MaxParticlesPerBurst = 2000;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The glow fades evenly from the centre to the rim of the square's disc, worked out per pixel: cheaper
    // under a software GL than a filtered texture lookup. A sprite has one colour, so it is not interpolated.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float fade = clamp(1.0 - 2.0 * length(fragTexCoord - vec2(0.5)), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * fade);
        }
        """;

    private readonly Shader _shader;
    private readonly Texture2D _glow;
    private readonly SpriteBatch _particles, _flares;

    /// <summary>Should the shader not compile (raylib logs why), the sprites draw the same fade from a texture.</summary>
    public GlowSprites()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _glow = MakeGlow();
        _particles = new SpriteBatch(_shader, _glow);
        _flares = new SpriteBatch(_shader, _glow);
    }

    /// <summary>
    /// The fade as a texture: white fading to clear from the centre to the edge of the square. The sprites'
    /// triangles reach past the square, where the texture's edge is repeated: its last row and column, which
    /// the fade leaves a few per cent opaque, are cleared so that nothing shows there.
    /// </summary>
    private static unsafe Texture2D MakeGlow()
    {
        const int side = 64;
        var img = Raylib.GenImageGradientRadial(side, side, 0f, Color.White, new Color(255, 255, 255, 0));
        var pixels = (Color*)img.Data;
        for (int i = 0; i < side; i++)
        {
            pixels[(side - 1) * side + i] = new Color(255, 255, 255, 0);
            pixels[i * side + side - 1] = new Color(255, 255, 255, 0);
        }
        var texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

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
        float topSpeed = p.speed, size = p.particleSize;
        var gravity = 0.5f * p.gravity;
        Rgba from = p.color, to = p.endColor;
        uint seed = (uint)p.seed * 0x9E3779B1u;
        for (int k = 0; k < count; k++)
        {
            // Looping bursts spread their particles over one lifetime and respawn each on its own cycle.
            float offset = looping ? life * k / count : 0f;
            float local = age - offset;
            if (local < 0f) continue;
            int cycle = looping ? (int)(local / life) : 0;
            float tp = looping ? local - cycle * life : local;
            uint key = seed ^ (uint)k * 0x85EBCA77u ^ (uint)cycle * 0xC2B2AE3Du;
            float a = Mix(key ^ 1u * 0x27D4EB2Fu) * MathF.Tau;
            float h = 0.2f + 0.8f * Mix(key ^ 2u * 0x27D4EB2Fu);
            float r = MathF.Sqrt(1f - h * h);
            var (sin, cos) = MathF.SinCos(a);
            var dir = new Vector3(cos * r, h, sin * r);
            if (turned) dir = Vector3.Transform(dir, turn);
            float speed = topSpeed * (0.5f + 0.5f * Mix(key ^ 3u * 0x27D4EB2Fu));
            var pos = origin + dir * speed * tp + gravity * tp * tp;
            float u = tp / life;
            var colour = Rgba.Lerp(from, to, u);
            _particles.Add(new Vector3(-pos.X, pos.Y, pos.Z), size * (1f + 0.5f * u), ColourMath.ToColor(colour));
        }
    }

    /// <summary>The particle's hash for one salt, 0 to 1: the key already holds its seed, index and cycle.</summary>
    private static float Mix(uint h)
    {
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        float w = 1f + Vector3.Dot(a, b);
        if (w < 1e-5f) return Quaternion.CreateFromAxisAngle(Vector3Axes.Right, MathF.PI);
        return Quaternion.Normalize(new Quaternion(axis, w));
    }

    public void Dispose()
    {
        _particles.Dispose();
        _flares.Dispose();
        Raylib.UnloadTexture(_glow);
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
    }
}
