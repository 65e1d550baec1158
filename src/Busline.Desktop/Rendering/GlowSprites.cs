using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Particle bursts (blended over the scene) and lens-flare glows (added to it): every particle's place,
/// size and colour is worked out here from the burst's start time and seed, the same each time. Flares,
/// and particles on a graphics card, go to the GPU as batches of sprites in one draw call each; under a
/// software GL the particles are laid on the picture by the processor instead (see <see cref="GlowLayer"/>).
/// A burst or flare wholly outside the view is skipped.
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
    private readonly GlowLayer _layer = new();
    private Texture2D _layerTexture;
    private bool _onProcessor;
    private readonly Log? _log;
    private readonly FrameWorkers? _workers;
    private readonly Action<int, int> _splatPart;
    private Plan[] _plans = new Plan[64];
    private int _planned, _planTotal;

    /// <summary>Should the shader not compile (raylib logs why), the sprites draw the same fade from a texture.</summary>
    /// <param name="particlesOnProcessor">Lay the particles on the picture by the processor (a software GL) rather than as sprites.</param>
    public GlowSprites(bool particlesOnProcessor = false, Log? log = null)
    {
        _log = log;
        _onProcessor = particlesOnProcessor;
        // Laying the particles' pixels is shared out between threads of our own while the GL's are idle.
        if (particlesOnProcessor) _workers = new FrameWorkers(FrameWorkers.PartsFor(8));
        _splatPart = SplatPart;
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

    /// <summary>Draws the bursts, then the flares, onto a picture of the given size in pixels; returns the draw calls.</summary>
    public int Draw(Camera3D camera, in ViewCone view, IReadOnlyList<ParticleBurst> bursts, IReadOnlyList<LensFlare> flares, double now, int pictureWidth, int pictureHeight)
    {
        PlanBursts(bursts, view, now);
        int calls = _onProcessor ? LayParticles(camera, Math.Max(pictureWidth, 1), Math.Max(pictureHeight, 1)) : DrawPlanned(camera);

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

    /// <summary>The planned bursts' particles as sprites.</summary>
    private int DrawPlanned(Camera3D camera)
    {
        _particles.Begin(camera);
        for (int i = 0; i < _planned; i++)
        {
            ref readonly var plan = ref _plans[i];
            for (int k = 0; k < plan.Count; k++)
                if (Sample(plan, k, out var centre, out var size, out var colour)) _particles.Add(centre, size, ColourMath.ToColor(colour));
        }
        return _particles.Draw();
    }

    /// <summary>Fewer particles than this in view are drawn as sprites even by the processor's way.</summary>
    public const int SpritesBelow = 512;

    /// <summary>The particles worked out to pixels against the depth of what is drawn so far, then laid over it as one picture.</summary>
    private unsafe int LayParticles(Camera3D camera, int width, int height)
    {
        // A few sprites cost the GL less than waiting for it to read its depth back.
        if (_planTotal < SpritesBelow) return DrawPlanned(camera);
        Rlgl.DrawRenderBatchActive();
        // The GL's threads draw the scene while this one works the particles out (alone: sharing that with
        // other threads would take cores from the GL's); reading the scene's depth then waits for the GL.
        GlCalls.TryFlush();
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _layer.Begin(viewProjection, 1f / MathF.Tan(camera.FovY * MathF.PI / 360f), width, height);
        AddPlanned();
        if (!_layer.Close()) return 0;
        if (!GlCalls.TryReadDepth(_layer.Left, _layer.Bottom, _layer.Width, _layer.Height, _layer.Depth))
        {
            _onProcessor = false;
            _log?.Warning("The GL would not give the scene's depth back: particles are drawn as sprites from now on.");
            return DrawPlanned(camera);
        }
        // The GL is idle now: the layer's rows are shared out between the drawing threads.
        const int perPart = 1500;
        int parts = _workers == null ? 1 : Math.Min(Math.Min(_workers.Parts, _layer.Height), _layer.Count / perPart + 1);
        if (parts <= 1) _layer.Splat(0, _layer.Height);
        else _workers!.Run(_splatPart, parts);
        return DrawLayer(width, height);
    }

    /// <summary>The planned bursts' particles, in the order they blend, projected into the layer.</summary>
    private void AddPlanned()
    {
        for (int i = 0; i < _planned; i++)
        {
            ref readonly var plan = ref _plans[i];
            for (int k = 0; k < plan.Count; k++)
                if (Sample(plan, k, out var centre, out var size, out var colour)) _layer.Add(centre, size, ColourMath.Pack(ColourMath.ToColor(colour)));
        }
    }

    /// <summary>One band of the layer's rows: every glow that reaches it, in order.</summary>
    private void SplatPart(int part, int parts) =>
        _layer.Splat(_layer.Height * part / parts, _layer.Height * (part + 1) / parts);

    /// <summary>The layer's rectangle uploaded and blended (premultiplied) over the picture, with no depth test; one draw call.</summary>
    private unsafe int DrawLayer(int width, int height)
    {
        if (_layerTexture.Id == 0 || _layerTexture.Width != width || _layerTexture.Height != height)
        {
            if (_layerTexture.Id != 0) Rlgl.UnloadTexture(_layerTexture.Id);
            _layerTexture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetTextureFilter(_layerTexture, TextureFilter.Point);
            Raylib.SetTextureWrap(_layerTexture, TextureWrap.Clamp);
        }
        Rlgl.UpdateTexture(_layerTexture.Id, _layer.Left, _layer.Bottom, _layer.Width, _layer.Height, PixelFormat.UncompressedR8G8B8A8, _layer.Pixels);

        // Drawn straight in the picture's own coordinates (-1 to 1): no camera, no depth test, both faces.
        var modelView = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        float u0 = (float)_layer.Left / width, u1 = (float)(_layer.Left + _layer.Width) / width;
        float v0 = (float)_layer.Bottom / height, v1 = (float)(_layer.Bottom + _layer.Height) / height;
        Rlgl.SetTexture(_layerTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(u0 * 2f - 1f, v0 * 2f - 1f, 0f);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(u1 * 2f - 1f, v0 * 2f - 1f, 0f);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(u1 * 2f - 1f, v1 * 2f - 1f, 0f);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(u0 * 2f - 1f, v1 * 2f - 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.SetMatrixProjection(projection);
        return 1;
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

    /// <summary>What a burst's particles need of it this frame, worked out once.</summary>
    private struct Plan
    {
        public Vector3 Origin, HalfGravity;
        public Quaternion Turn;
        public bool Turned, Looping;
        public float Life, InverseLife, Spacing, Age, TopSpeed, Size;
        public Rgba From, To;
        public uint Seed;
        /// <summary>Particles of the burst, and the first one's place among all the frame's.</summary>
        public int Count, First;
    }

    private void PlanBursts(IReadOnlyList<ParticleBurst> bursts, in ViewCone view, double now)
    {
        _planned = 0;
        _planTotal = 0;
        for (int i = 0; i < bursts.Count; i++)
        {
            if (_planned == _plans.Length) Array.Resize(ref _plans, _plans.Length * 2);
            ref var plan = ref _plans[_planned];
            if (!PlanBurst(bursts[i], view, now, ref plan)) continue;
            plan.First = _planTotal;
            _planTotal += plan.Count;
            _planned++;
        }
    }

    private static bool PlanBurst(ParticleBurst p, in ViewCone view, double now, ref Plan plan)
    {
        if (double.IsNaN(p.StartedAt)) return false;
        float life = MathF.Max(p.lifetime, 0.01f);
        float age = (float)(now - p.StartedAt);
        if (!p.looping && age > life) return false;
        int count = Math.Clamp(p.count, 0, MaxParticlesPerBurst);
        if (count == 0) return false;
        var origin = p.Transform.Position;
        // No particle gets further than its top speed for a lifetime plus the fall, plus its own half width.
        float reach = MathF.Abs(p.speed) * life + 0.5f * p.gravity.Length() * life * life + MathF.Abs(p.particleSize) * 1.5f;
        if (!view.Sees(ColourMath.ToDrawing(origin), reach)) return false;

        // The cone of directions points along the burst's own up.
        var up = p.Transform.Up;
        plan.Turned = Vector3.DistanceSquared(up, Vector3Axes.Up) >= 1e-6f;
        plan.Turn = plan.Turned ? FromTo(Vector3Axes.Up, up) : Quaternion.Identity;
        plan.Origin = origin;
        plan.Looping = p.looping;
        plan.Life = life;
        plan.InverseLife = 1f / life;
        plan.Spacing = p.looping ? life / count : 0f;
        plan.Age = age;
        plan.TopSpeed = p.speed;
        plan.Size = p.particleSize;
        plan.HalfGravity = 0.5f * p.gravity;
        plan.From = p.color;
        plan.To = p.endColor;
        plan.Seed = (uint)p.seed * 0x9E3779B1u;
        plan.Count = count;
        return true;
    }

    /// <summary>Particle <paramref name="k"/> of a burst: its centre (drawing space), size and colour; false while it is not yet out.</summary>
    private static bool Sample(in Plan b, int k, out Vector3 centre, out float size, out Rgba colour)
    {
        // Looping bursts spread their particles over one lifetime and respawn each on its own cycle.
        float life = b.Life;
        float local = b.Age - b.Spacing * k;
        if (local < 0f) { centre = default; size = 0f; colour = default; return false; }
        int cycle = b.Looping ? (int)(local * b.InverseLife) : 0;
        float tp = b.Looping ? local - cycle * life : local;
        uint key = b.Seed ^ (uint)k * 0x85EBCA77u ^ (uint)cycle * 0xC2B2AE3Du;
        var (cos, sin) = Around(Mix(key ^ 1u * 0x27D4EB2Fu));
        float h = 0.2f + 0.8f * Mix(key ^ 2u * 0x27D4EB2Fu);
        float r = MathF.Sqrt(1f - h * h);
        var dir = new Vector3(cos * r, h, sin * r);
        if (b.Turned) dir = Vector3.Transform(dir, b.Turn);
        float speed = b.TopSpeed * (0.5f + 0.5f * Mix(key ^ 3u * 0x27D4EB2Fu));
        var pos = b.Origin + dir * speed * tp + b.HalfGravity * tp * tp;
        float u = tp * b.InverseLife;
        colour = Rgba.Lerp(b.From, b.To, u);
        centre = new Vector3(-pos.X, pos.Y, pos.Z);
        size = b.Size * (1f + 0.5f * u);
        return true;
    }

    private const int TurnSteps = 1024;
    private static readonly Vector2[] Turns = MakeTurns();

    private static Vector2[] MakeTurns()
    {
        var t = new Vector2[TurnSteps + 1];
        for (int i = 0; i <= TurnSteps; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / TurnSteps);
            t[i] = new Vector2(cos, sin);
        }
        return t;
    }

    /// <summary>
    /// Cosine and sine of the fraction <paramref name="turn"/> (0-1) of a full turn, from a table: a few
    /// millionths off, and a quarter of the cost of working them out for each of thousands of particles.
    /// </summary>
    private static (float Cos, float Sin) Around(float turn)
    {
        float t = Math.Clamp(turn, 0f, 1f) * TurnSteps;
        int i = Math.Min((int)t, TurnSteps - 1);
        float f = t - i;
        var a = Turns[i];
        var b = Turns[i + 1];
        return (a.X + (b.X - a.X) * f, a.Y + (b.Y - a.Y) * f);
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
        _workers?.Dispose();
        _layer.Dispose();
        if (_layerTexture.Id != 0) Rlgl.UnloadTexture(_layerTexture.Id);
        Raylib.UnloadTexture(_glow);
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
    }
}
