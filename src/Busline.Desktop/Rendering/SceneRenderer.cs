using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.Models;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a frame: every mesh renderer the engine shows from the main camera, shaded by the
/// sun with sky colour and fog, still ones from baked batches, then particle bursts and lens-flare glows as
/// batches of sprites. Walking poses are applied here, never written back.
/// Nothing in <see cref="Draw"/> allocates once the scene is steady.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader;
    private readonly StaticBatch _batch = new();
    private Material _material;
    private readonly GlowSprites _sprites;

    // Per-frame lists, reused.
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<Matrix4x4> _dynamicWorld = new();
    private readonly List<Vector3> _dynamicGlow = new();
    private readonly HashSet<MeshRenderer> _reportedNodes = new();
    private readonly Log _log;
    private ModelCatalogue _catalogue = null!;
    private readonly StaticModelBatch _modelBatch = new();
    private readonly UnitMesh?[] _parts = new UnitMesh?[3];
    private readonly Matrix4x4[] _locals = new Matrix4x4[3];
    private CameraView? _camera;
    private LightSource? _light;
    private GameEngine? _engine;
    private readonly StillRenderers _still;
    private double _now;
    private int _pictureWidth, _pictureHeight;
    private ShadowMap _shadows = new();
    private readonly SkyDome _sky = new();
    private ViewCone _view;
    private bool _shadowPass, _glassPass;
    private const int ShadowProxyTriangles = 1000;
    private Vector3 _shadowAxis;

    /// <param name="particlesOnProcessor">Particles laid on the picture by the processor, for a software GL (see <see cref="GlowLayer"/>).</param>
    public SceneRenderer(string contentFolder, Log log, bool particlesOnProcessor = false)
    {
        _log = log;
        _still = new StillRenderers(_batch, _modelBatch);
        _meshes = new MeshLibrary(log);
        _shader = new LitShader(_shadows.Compares);
        if (!_shader.IsValid) log.Error("The 3D shader did not compile; meshes are drawn unshaded.");
        _material = Raylib.LoadMaterialDefault();
        if (_shader.IsValid) _material.Shader = _shader.Plain.Shader;
        _sprites = new GlowSprites(particlesOnProcessor, log);
    }

    public int LastDrawCalls { get; private set; }

    /// <summary>Texels a side of the sun's shadow map (see <see cref="ShadowMap.SizeFor"/>); a change makes a new map.</summary>
    public int ShadowSize
    {
        get => _shadows.Size;
        set
        {
            if (value == _shadows.Size) return;
            var next = new ShadowMap(value);
            if (!next.IsValid && _shadows.IsValid) { next.Dispose(); return; }
            _shadows.Dispose();
            _shadows = next;
        }
    }
    /// <summary>Milliseconds the window took to load each model file, in load order.</summary>
    public IReadOnlyList<(string Name, double Milliseconds)> ModelLoadTimes => _meshes.LoadTimes;
    public int StaticChunks => _batch.ChunkCount;
    /// <summary>Ground cells of still shapes and still models baked since the window opened.</summary>
    public long StaticCellsRebaked => _batch.CellsRebaked + _modelBatch.CellsRebaked;
    /// <summary>The camera drawn last frame (null when the scene has none).</summary>
    public Camera3D Camera { get; private set; }

    /// <summary>
    /// Draws the scene into the window, or into <paramref name="target"/> when it is given (Id not 0): the
    /// window then stretches that smaller picture over itself. The shadow pass runs first either way, since
    /// it binds a framebuffer of its own.
    /// </summary>
    public void Draw(GameEngine engine, RenderTexture2D target = default)
    {
        _now = engine.Clock.UnscaledTime;
        _catalogue = ModelCatalogue.Of(engine);
        Collect(engine);
        bool offScreen = target.Id != 0;
        (_pictureWidth, _pictureHeight) = offScreen ? (target.Texture.Width, target.Texture.Height) : (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var cam = _camera;
        if (cam == null)
        {
            if (offScreen) Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(20, 24, 32, 255));
            if (offScreen) Raylib.EndTextureMode();
            return;
        }

        var clear = ColourMath.ToColor(cam.fogColor.WithAlpha(1f));
        if (!offScreen) Raylib.ClearBackground(clear);
        FollowPalette();
        _batch.Update(_meshes);
        _modelBatch.Update(_loadFor ??= LoadFor, _shader);

        var camera = CameraFor(cam.Transform, cam.ShownFieldOfView);
        Camera = camera;

        Vector3 sunDir = ColourMath.ToDrawing(_light != null ? Vector3.Normalize(_light.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)));
        Vector3 sunColour = _light != null ? ColourMath.Rgb(_light.color) * _light.intensity : new Vector3(1f);
        Vector3 ambient = _light != null ? ColourMath.Rgb(_light.ambient) : new Vector3(0.4f);
        // Light from the sky above, a darker and warmer bounce from the ground below.
        Vector3 skyAmbient = ambient * 1.15f;
        Vector3 groundAmbient = ambient * new Vector3(0.75f, 0.7f, 0.62f);
        float fogStart = cam.fogStart, fogEnd = MathF.Max(cam.fogEnd, cam.fogStart + 0.01f);
        float far = Math.Max(cam.farPlane, cam.nearPlane + 1f);
        int calls = 0;

        bool shadows = _shadows.IsValid && _light != null && _light.shadows;
        if (shadows)
        {
            int cast = DrawShadowMap(camera, sunDir);
            calls += cast;
            // Nothing cast a shadow: the map is empty, and the scene is drawn without looking it up.
            if (cast == 0) shadows = false;
        }

        _shader.SetFrame(sunDir, sunColour, skyAmbient, groundAmbient, camera.Position, ColourMath.Rgb(cam.fogColor), new Vector2(fogStart, fogEnd));
        _shader.SetShadow(shadows ? _shadows.TextureId : 0, _shadows.LightViewProjection, 1f / _shadows.Size);
        if (offScreen)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(clear);
        }

        Rlgl.SetClipPlanes(Math.Max(cam.nearPlane, 0.01f), far);
        Raylib.BeginMode3D(camera);
        _view = new ViewCone(camera.Position, camera.Target - camera.Position, camera.FovY,
            (float)Raylib.GetScreenWidth() / Math.Max(Raylib.GetScreenHeight(), 1), far);
        calls += DrawSolids(_material);
        calls += DrawGlass();

        _sky.Draw(camera.Position, far, ColourMath.Rgb(cam.skyColor), ColourMath.Rgb(cam.fogColor), sunDir, sunColour);
        calls++;

        Rlgl.SetCullFace(1);
        // Glows and particles are seen through each other: test depth, do not write it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        calls += DrawBursts(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
        if (offScreen) Raylib.EndTextureMode();
        LastDrawCalls = calls;
    }

    /// <summary>The sun's depth picture around the ground ahead of the camera; returns the draw calls.</summary>
    private int DrawShadowMap(Camera3D camera, Vector3 sunDir)
    {
        var forward = camera.Target - camera.Position;
        forward.Y = 0;
        if (forward.LengthSquared() > 1e-6f) forward = Vector3.Normalize(forward);
        var focus = camera.Position + forward * (ShadowMap.Span * 0.3f);
        focus.Y = 0;
        _shadows.Begin(focus, sunDir);
        _shadowPass = true;
        _shadowAxis = sunDir;
        int calls = DrawSolids(_shadows.Material);
        _shadowPass = false;
        _shadows.End();
        return calls;
    }

    /// <summary>Static batches, then every moving renderer; in the shadow pass only what can cast onto the map.</summary>
    private int DrawSolids(Material material)
    {
        int calls = 0;
        // Near to far and the wide ground last, so the depth test spares a software GL the shading of
        // what is hidden behind; see-through parts come after everything solid (see DrawGlass).
        if (!_shadowPass) SortNearToFar();
        Rlgl.SetCullFace(0);
        for (int n = 0; n < _dynamic.Count; n++)
        {
            int i = _shadowPass ? n : _order[n];
            var r = _dynamic[i];
            var w = _dynamicWorld[i];
            if (_shadowPass && (!r.lit || r.shape == MeshShape.Plane)) continue;
            if (r.shape != MeshShape.Model && !Sees(Vector3.Transform(r.offset, w), BoundingRadius(r.size, w))) continue;
            calls += DrawRenderer(r, w, _dynamicGlow[i], material);
        }

        calls += DrawStaticModels(material);

        // The mirror into drawing space turns every triangle around; cull the other side.
        Rlgl.SetCullFace(0);
        if (!_shadowPass)
        {
            SetColour(Color.White);
            _shader.Plain.SetTint(Color.White);
            _shader.Plain.SetGlow(Vector3.Zero);
            _shader.Plain.SetLit(true);
        }
        calls += DrawChunks(_batch.Lit, material);
        if (!_shadowPass) _shader.Plain.SetLit(false);
        calls += DrawChunks(_batch.Unlit, material);
        return calls;
    }

    /// <summary>The see-through parts of models, far to near, after everything solid.</summary>
    private int DrawGlass()
    {
        _glassPass = true;
        int calls = 0;
        for (int n = _dynamic.Count - 1; n >= 0; n--)
        {
            int i = _order[n];
            var r = _dynamic[i];
            if (r.shape == MeshShape.Model) calls += DrawRenderer(r, _dynamicWorld[i], _dynamicGlow[i], _material);
        }
        calls += DrawStaticModels(_material);
        _glassPass = false;
        return calls;
    }

    private int[] _order = new int[64];
    private float[] _distance = new float[64];

    private void SortNearToFar()
    {
        int count = _dynamic.Count;
        if (_order.Length < count)
        {
            _order = new int[count * 2];
            _distance = new float[count * 2];
        }
        var eye = Camera.Position;
        for (int i = 0; i < count; i++)
        {
            _order[i] = i;
            _distance[i] = Vector3.DistanceSquared(_dynamicWorld[i].Translation, eye);
        }
        Array.Sort(_distance, _order, 0, count);
    }

    private Func<MeshRenderer, LoadedModel?>? _loadFor;
    private bool _bakedSafeColours;

    /// <summary>The baked vertex colours follow the palette: a switch of it bakes every cell again.</summary>
    private void FollowPalette()
    {
        if (_bakedSafeColours == ColourMath.SafeColours) return;
        _bakedSafeColours = ColourMath.SafeColours;
        _batch.ChangeAll();
        _modelBatch.ChangeAll();
    }

    private LoadedModel? LoadFor(MeshRenderer r)
    {
        var model = _meshes.ModelFor(r.model, _catalogue, _shader);
        if (model != null && r.node.Length > 0 && model.File.FindNode(r.node) == null && _reportedNodes.Add(r))
            _log.Error($"{r.Object.Path}: model {r.model} has no node {r.node}; it is not drawn.");
        return model;
    }

    /// <summary>The baked static models: their solid chunks, or in the glass pass their see-through ones far to near.</summary>
    private int DrawStaticModels(Material shadowMaterial)
    {
        int calls = 0;
        Rlgl.SetCullFace(1);
        var program = _shader.Atlas;
        if (!_shadowPass)
        {
            program.SetTint(Color.White);
            program.SetGlow(Vector3.Zero);
        }
        if (_glassPass)
        {
            var glass = _modelBatch.Glass;
            int n = SortGlass(glass);
            for (int k = n - 1; k >= 0; k--)
            {
                var c = glass[_glassOrder[k]];
                program.SetLit(c.Lit);
                Raylib.DrawMesh(c.Mesh, c.Material, Matrix4x4.Identity);
                calls++;
            }
        }
        else
        {
            var chunks = _modelBatch.Solid;
            for (int i = 0; i < chunks.Count; i++)
            {
                var c = chunks[i];
                if (!Sees(c.Centre, c.Radius)) continue;
                if (_shadowPass) Raylib.DrawMesh(c.Mesh, shadowMaterial, Matrix4x4.Identity);
                else
                {
                    program.SetLit(c.Lit);
                    Raylib.DrawMesh(c.Mesh, c.Material, Matrix4x4.Identity);
                }
                calls++;
            }
        }
        Rlgl.SetCullFace(0);
        return calls;
    }

    private int[] _glassOrder = new int[16];
    private float[] _glassDistance = new float[16];

    /// <summary>The glass chunks in view, near to far, into <see cref="_glassOrder"/>; returns how many.</summary>
    private int SortGlass(IReadOnlyList<StaticModelBatch.Chunk> glass)
    {
        if (_glassOrder.Length < glass.Count)
        {
            _glassOrder = new int[glass.Count * 2];
            _glassDistance = new float[glass.Count * 2];
        }
        int n = 0;
        for (int i = 0; i < glass.Count; i++)
        {
            var c = glass[i];
            if (!Sees(c.Centre, c.Radius)) continue;
            _glassOrder[n] = i;
            _glassDistance[n] = Vector3.DistanceSquared(c.Centre, Camera.Position);
            n++;
        }
        Array.Sort(_glassDistance, _glassOrder, 0, n);
        return n;
    }

    /// <summary>In the view (main pass), or inside the column of the shadow map (shadow pass).</summary>
    private bool Sees(Vector3 centre, float radius)
    {
        if (!_shadowPass) return _view.Sees(centre, radius);
        var d = centre - _shadows.Centre;
        var across = d - _shadowAxis * Vector3.Dot(d, _shadowAxis);
        float reach = ShadowMap.Span * 0.71f + radius;
        return across.LengthSquared() <= reach * reach;
    }

    private int DrawChunks(IReadOnlyList<StaticBatch.Chunk> chunks, Material material)
    {
        int calls = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (_shadowPass && !c.Casts) continue;
            if (!Sees(c.Centre, c.Radius)) continue;
            Raylib.DrawMesh(c.Mesh, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    /// <summary>Half the diagonal of the renderer's size, times the largest scale of its world matrix.</summary>
    private static float BoundingRadius(Vector3 size, Matrix4x4 w)
    {
        // In the row-vector layout each of the first three rows is an image of a local axis, so
        // its length is that axis's scale. The mirror does not change lengths.
        float sx = new Vector3(w.M11, w.M12, w.M13).Length();
        float sy = new Vector3(w.M21, w.M22, w.M23).Length();
        float sz = new Vector3(w.M31, w.M32, w.M33).Length();
        // Size (2, 1, 2) has length 3; with a largest scale of 2 the radius is 0.5 * 3 * 2 + 0.01
        // = 3.01. Taking the largest scale may overestimate, which costs a draw but does not hide
        // a visible mesh.
        return 0.5f * size.Length() * MathF.Max(sx, MathF.Max(sy, sz)) + 0.01f;
    }

    private int DrawRenderer(MeshRenderer r, Matrix4x4 world, Vector3 glow, Material material)
    {
        if (!_shadowPass)
        {
            _shader.Plain.SetLit(r.lit);
            _shader.Plain.SetTint(ColourMath.ToColor(r.color));
            _shader.Plain.SetGlow(glow);
        }
        var place = Matrix4x4.CreateScale(r.size) * Matrix4x4.CreateTranslation(r.offset) * world;
        if (r.shape == MeshShape.Model)
        {
            var model = _meshes.ModelFor(r.model, _catalogue, _shader);
            if (model != null) return DrawModel(r, model, place, glow);
            if (_glassPass) return 0;
            Raylib.DrawMesh(_meshes.Box.Mesh, material, Matrix4x4.Transpose(place));
            return 1;
        }
        int n = _meshes.Parts(r, _parts, _locals);
        for (int k = 0; k < n; k++) Raylib.DrawMesh(_parts[k]!.Mesh, material, Matrix4x4.Transpose(_locals[k] * world));
        return n;
    }

    /// <summary>A whole model file or one node's subtree at the renderer's place; solid parts first, then glass.</summary>
    private int DrawModel(MeshRenderer r, LoadedModel model, Matrix4x4 place, Vector3 glow)
    {
        ModelNode? node = null;
        if (r.node.Length > 0)
        {
            node = model.File.FindNode(r.node);
            if (node == null)
            {
                if (_glassPass) return 0;
                if (_reportedNodes.Add(r)) _log.Error($"{r.Object.Path}: model {r.model} has no node {r.node}; drawing a box instead.");
                Raylib.DrawMesh(_meshes.Box.Mesh, _shadowPass ? _shadows.Material : _material, Matrix4x4.Transpose(place));
                return 1;
            }
        }
        var bounds = node?.SubtreeBounds ?? model.File.Bounds;
        var inGame = ColourMath.Mirror * place;
        if (!Sees(Vector3.Transform(bounds.Centre, inGame), BoundingRadius(bounds.Size, inGame))) return 0;

        if (_shadowPass && model.TrianglesOf(node) > ShadowProxyTriangles)
        {
            // A detailed moving model (a bus body) casts the shadow of its bounding box: at the shadow map's
            // 7 cm texels it looks the same, for 12 triangles instead of thousands.
            var box = Matrix4x4.CreateScale(Vector3.Max(bounds.Size, new Vector3(0.01f))) * Matrix4x4.CreateTranslation(bounds.Centre) * inGame;
            Raylib.DrawMesh(_meshes.Box.Mesh, _shadows.Material, Matrix4x4.Transpose(box));
            return 1;
        }
        var draws = model.DrawsFor(node);
        var tint = ColourMath.ToColor(r.color);
        var matrix = Matrix4x4.Transpose(model.Unplace(node) * place);
        // The file's triangles keep their winding through the two mirrors: cull the back faces here.
        Rlgl.SetCullFace(1);
        int calls = 0;
        for (int i = 0; i < draws.Length; i++)
        {
            ref readonly var d = ref draws[i];
            if (d.Blended != _glassPass) continue;
            if (_shadowPass) Raylib.DrawMesh(d.Mesh, _shadows.Material, matrix);
            else
            {
                var program = d.Textured ? _shader.Textured : _shader.Plain;
                program.SetLit(r.lit);
                program.SetTint(tint);
                program.SetGlow(glow + d.Glow);
                Raylib.DrawMesh(d.Mesh, d.Material, matrix);
            }
            calls++;
        }
        Rlgl.SetCullFace(0);
        return calls;
    }

    /// <summary>
    /// Writes through the material's native map pointer, so the colour stays until the next call.
    /// </summary>
    private unsafe void SetColour(Color c) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    /// <summary>Particle bursts and lens-flare glows, a few batched draws; returns the draw calls.</summary>
    private int DrawBursts(Camera3D camera) => _sprites.Draw(camera, _view, _engine!.Shown.Bursts, _engine.Shown.Flares, _now, _pictureWidth, _pictureHeight);

    // ---- what is shown ----------------------------------------------------------------------------------
    // The engine keeps the set of what is drawn as things switch on and off; nothing here walks the scene.

    private void Collect(GameEngine engine)
    {
        if (!ReferenceEquals(engine, _engine))
        {
            _engine?.Shown.Listen(null);
            _still.Clear();
            _engine = engine;
            engine.Shown.Listen(_still);
        }
        var shown = engine.Shown;
        shown.Sync();
        _dynamic.Clear(); _dynamicWorld.Clear(); _dynamicGlow.Clear();
        _camera = shown.Camera;
        _light = shown.Light;

        var moving = shown.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            var r = moving[i];
            var w = r.Transform.WorldMatrix;
            var walker = ShownSet.AnimatorAbove(r);
            if (walker != null && walker.CurrentPose == PoseMath.WalkPose && Posed(r, walker, out var fix)) w *= fix;
            _dynamic.Add(r);
            _dynamicWorld.Add(w * ColourMath.Mirror);
            _dynamicGlow.Add(ShownSet.IsLamp(r) ? LampGlow(r) : Vector3.Zero);
        }

    }

    /// <summary>A lamp shines while the flare on its object is on (brake lights).</summary>
    private static Vector3 LampGlow(MeshRenderer r)
    {
        var glow = Vector3.Zero;
        var comps = r.Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LensFlare { IsDestroyed: false, Enabled: true } f)
                glow = ColourMath.Rgb(f.color) * Math.Clamp(f.brightness, 0f, 2f) * 0.8f;
        return glow;
    }

    private readonly List<Busline.Engine.Core.Transform> _limbChain = new();

    /// <summary>
    /// The swing of the walking pose for a renderer below a walking animator: every limb between the
    /// animator's object and the renderer's turns what is below it, outermost first.
    /// </summary>
    private bool Posed(MeshRenderer r, PoseAnimator walker, out Matrix4x4 fix)
    {
        fix = Matrix4x4.Identity;
        bool posed = false;
        _limbChain.Clear();
        for (var t = r.Transform; t != null && !ReferenceEquals(t, walker.Transform); t = t.Parent) _limbChain.Add(t);
        for (int i = _limbChain.Count - 1; i >= 0; i--)
        {
            var limb = _limbChain[i];
            float angle = PoseMath.LimbAngle(limb.Object.Name, _now, walker.speed);
            if (angle == 0f) continue;
            var limbWorld = limb.WorldMatrix;
            if (posed) limbWorld *= fix;
            var swing = PoseMath.Swing(limbWorld, angle);
            fix = posed ? fix * swing : swing;
            posed = true;
        }
        return posed;
    }

    /// <summary>The raylib camera for an engine camera transform (mirrored into drawing space).</summary>
    public static Camera3D CameraFor(Busline.Engine.Core.Transform t, float fieldOfView) => new()
    {
        Position = ColourMath.ToDrawing(t.Position),
        Target = ColourMath.ToDrawing(t.Position + t.Forward),
        Up = ColourMath.ToDrawing(t.Up),
        FovY = Math.Clamp(fieldOfView, 1f, 179f),
        Projection = CameraProjection.Perspective,
    };

    public void Dispose()
    {
        _engine?.Shown.Listen(null);
        _engine = null;
        _batch.Dispose();
        _modelBatch.Dispose();
        _shadows.Dispose();
        _sky.Dispose();
        _meshes.Dispose();
        _sprites.Dispose();
        _shader.Dispose();
    }
}
