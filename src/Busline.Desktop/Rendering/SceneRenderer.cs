using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.Models;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a frame: every mesh renderer of the running scene (and the kept set) from the
/// main camera, shaded by the sun with sky colour and fog, static ones from baked batches, then particle
/// bursts and lens-flare glows as billboards. Walking poses are applied here, never written back.
/// Nothing in <see cref="Draw"/> allocates once the scene is steady.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader;
    private readonly StaticBatch _batch = new();
    private Material _material;
    private readonly Texture2D _glow;
    private readonly GlowSprites _sprites;

    // Per-frame lists, reused.
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<Matrix4x4> _dynamicWorld = new();
    private readonly List<Vector3> _dynamicGlow = new();
    private readonly HashSet<MeshRenderer> _reportedNodes = new();
    private readonly Log _log;
    private ModelCatalogue _catalogue = null!;
    private readonly List<MeshRenderer> _static = new();
    private readonly List<Matrix4x4> _staticWorld = new();
    private readonly List<MeshRenderer> _staticModels = new();
    private readonly List<Matrix4x4> _staticModelWorld = new();
    private readonly StaticModelBatch _modelBatch = new();
    private readonly List<LensFlare> _flares = new();
    private readonly List<ParticleBurst> _bursts = new();
    private readonly UnitMesh?[] _parts = new UnitMesh?[3];
    private readonly Matrix4x4[] _locals = new Matrix4x4[3];
    private CameraView? _camera, _anyCamera;
    private LightSource? _light;
    private long _staticSignature;
    private double _now;
    private readonly ShadowMap _shadows = new();
    private readonly SkyDome _sky = new();
    private ViewCone _view;
    private bool _shadowPass, _glassPass;
    private const int ShadowProxyTriangles = 1000;
    private Vector3 _shadowAxis;

    public SceneRenderer(string contentFolder, Log log)
    {
        _log = log;
        _meshes = new MeshLibrary(log);
        _shader = new LitShader(_shadows.Compares);
        if (!_shader.IsValid) log.Error("The 3D shader did not compile; meshes are drawn unshaded.");
        _material = Raylib.LoadMaterialDefault();
        if (_shader.IsValid) _material.Shader = _shader.Plain.Shader;
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        _glow = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_glow, TextureFilter.Bilinear);
        _sprites = new GlowSprites(_glow);
    }

    public int LastDrawCalls { get; private set; }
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
        var cam = _camera ?? _anyCamera;
        if (cam == null)
        {
            if (offScreen) Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(20, 24, 32, 255));
            if (offScreen) Raylib.EndTextureMode();
            return;
        }

        var clear = ColourMath.ToColor(cam.fogColor.WithAlpha(1f));
        if (!offScreen) Raylib.ClearBackground(clear);
        FeedStatics();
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
        if (shadows) calls += DrawShadowMap(camera, sunDir);

        _shader.SetFrame(sunDir, sunColour, skyAmbient, groundAmbient, camera.Position, ColourMath.Rgb(cam.fogColor), new Vector2(fogStart, fogEnd));
        _shader.SetShadow(shadows ? _shadows.TextureId : 0, _shadows.LightViewProjection, 1f / ShadowMap.Size);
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

    // What the batches were last told of each still renderer, to tell them only what changed.
    private readonly Dictionary<MeshRenderer, Fed> _fed = new(ReferenceEqualityComparer.Instance);
    private int _feedRound;
    private Func<MeshRenderer, LoadedModel?>? _loadFor;
    private bool _bakedSafeColours;

    private struct Fed
    {
        public int Version, Round;
        public bool Model;
    }

    /// <summary>
    /// Tells the still batches which renderers joined, moved or left since the last frame, from this
    /// frame's walk of the scene: a renderer whose transform changed is added again, one the walk no longer
    /// meets is removed.
    /// </summary>
    private void FeedStatics()
    {
        if (_bakedSafeColours != ColourMath.SafeColours)
        {
            // The baked vertex colours follow the palette.
            _bakedSafeColours = ColourMath.SafeColours;
            _batch.ChangeAll();
            _modelBatch.ChangeAll();
        }
        _feedRound++;
        Feed(_static, _staticWorld, model: false);
        Feed(_staticModels, _staticModelWorld, model: true);
        if (_fed.Count == _static.Count + _staticModels.Count) return;
        foreach (var (r, fed) in _fed)
        {
            if (fed.Round == _feedRound) continue;
            _fed.Remove(r);
            if (fed.Model) _modelBatch.Remove(r);
            else _batch.Remove(r);
        }
    }

    private void Feed(List<MeshRenderer> renderers, List<Matrix4x4> worlds, bool model)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            ref var fed = ref CollectionsMarshal.GetValueRefOrAddDefault(_fed, r, out bool known);
            int version = r.Object.Transform.Version;
            if (known && fed.Model != model)
            {
                if (fed.Model) _modelBatch.Remove(r);
                else _batch.Remove(r);
                known = false;
            }
            if (!known || fed.Version != version)
            {
                if (model) _modelBatch.Add(r, worlds[i]);
                else _batch.Add(r, worlds[i]);
            }
            fed.Version = version;
            fed.Model = model;
            fed.Round = _feedRound;
        }
    }

    private LoadedModel? LoadFor(MeshRenderer r)
    {
        var model = _meshes.ModelFor(r.model, _catalogue, _shader);
        if (model != null && r.node.Length > 0 && model.File.FindNode(r.node) == null && _reportedNodes.Add(r))
            _log.Error($"{r.Object.Path}: model {r.model} has no node {r.node}; it is not drawn.");
        return model;
    }

    /// <summary>The baked static models: joined chunks, then their see-through and glowing parts.</summary>
    private int DrawStaticModels(Material shadowMaterial)
    {
        int calls = 0;
        Rlgl.SetCullFace(1);
        var chunks = _modelBatch.Chunks;
        for (int i = 0; i < (_glassPass ? 0 : chunks.Count); i++)
        {
            var c = chunks[i];
            if (!Sees(c.Centre, c.Radius)) continue;
            if (_shadowPass) Raylib.DrawMesh(c.Mesh, shadowMaterial, Matrix4x4.Identity);
            else
            {
                var program = c.Textured ? _shader.Textured : _shader.Plain;
                program.SetLit(c.Lit);
                program.SetTint(Color.White);
                program.SetGlow(Vector3.Zero);
                Raylib.DrawMesh(c.Mesh, c.Material, Matrix4x4.Identity);
            }
            calls++;
        }
        var singles = _modelBatch.Singles;
        for (int i = 0; i < singles.Count; i++)
        {
            var d = singles[i];
            if (d.Blended != _glassPass || !Sees(d.Centre, d.Radius)) continue;
            if (_shadowPass) Raylib.DrawMesh(d.Mesh, shadowMaterial, d.Transposed);
            else
            {
                var program = d.Textured ? _shader.Textured : _shader.Plain;
                program.SetLit(d.Lit);
                program.SetTint(d.Tint);
                program.SetGlow(d.Glow);
                Raylib.DrawMesh(d.Mesh, d.Material, d.Transposed);
            }
            calls++;
        }
        Rlgl.SetCullFace(0);
        return calls;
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
        float sx = new Vector3(w.M11, w.M12, w.M13).Length();
        float sy = new Vector3(w.M21, w.M22, w.M23).Length();
        float sz = new Vector3(w.M31, w.M32, w.M33).Length();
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

    private unsafe void SetColour(Color c) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    /// <summary>Particle bursts and lens-flare glows, a few batched draws; returns the draw calls.</summary>
    private int DrawBursts(Camera3D camera) => _sprites.Draw(camera, _view, _bursts, _flares, _now);

    // ---- walking the scene --------------------------------------------------------------------------------

    private void Collect(GameEngine engine)
    {
        _dynamic.Clear(); _dynamicWorld.Clear(); _dynamicGlow.Clear(); _staticModels.Clear(); _staticModelWorld.Clear(); _static.Clear(); _staticWorld.Clear();
        _flares.Clear(); _bursts.Clear();
        _camera = null; _anyCamera = null; _light = null;
        _staticSignature = 17;
        Walk(engine.ActiveScene.Roots);
        Walk(engine.Persistent.Roots);
        _staticSignature = _staticSignature * 31 + _static.Count;
        _staticSignature = _staticSignature * 31 + _staticModels.Count;
    }

    private void Walk(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], false, Matrix4x4.Identity, null);
    }

    private void Visit(SceneObject o, bool posed, Matrix4x4 fix, PoseAnimator? walker)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        PoseAnimator? animator = null;
        var comps = o.Components;
        // A lamp shines while the flare on its object is on (brake lights).
        var glow = Vector3.Zero;
        bool lamp = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not LensFlare f || f.IsDestroyed) continue;
            lamp = true;
            if (f.Enabled) glow = ColourMath.Rgb(f.color) * Math.Clamp(f.brightness, 0f, 2f) * 0.8f;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer r:
                    if (r.isStatic && !posed && r.shape == MeshShape.Model && !lamp)
                    {
                        _staticModels.Add(r);
                        _staticModelWorld.Add(o.Transform.WorldMatrix * ColourMath.Mirror);
                        _staticSignature = _staticSignature * 31 + RuntimeHelpers.GetHashCode(r) + o.Transform.Version;
                    }
                    else if (r.isStatic && !posed && r.shape != MeshShape.Model && !lamp)
                    {
                        _static.Add(r);
                        _staticWorld.Add(o.Transform.WorldMatrix * ColourMath.Mirror);
                        _staticSignature = _staticSignature * 31 + RuntimeHelpers.GetHashCode(r) + o.Transform.Version;
                    }
                    else
                    {
                        _dynamic.Add(r);
                        var w = o.Transform.WorldMatrix;
                        if (posed) w *= fix;
                        _dynamicWorld.Add(w * ColourMath.Mirror);
                        _dynamicGlow.Add(glow);
                    }
                    break;
                case CameraView cam:
                    if (cam.isMain) _camera ??= cam;
                    else _anyCamera ??= cam;
                    break;
                case LightSource light: _light ??= light; break;
                case LensFlare flare: _flares.Add(flare); break;
                case ParticleBurst burst: _bursts.Add(burst); break;
                case PoseAnimator anim: animator = anim; break;
            }
        }

        var t = o.Transform;
        // The nearest animator above decides; its limbs may sit at any depth below it.
        if (animator != null) walker = animator.CurrentPose == PoseMath.WalkPose ? animator : null;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.Child(i).Object;
            if (walker != null)
            {
                float angle = PoseMath.LimbAngle(child.Name, _now, walker.speed);
                if (angle != 0f)
                {
                    var limbWorld = child.Transform.WorldMatrix;
                    if (posed) limbWorld *= fix;
                    var swing = PoseMath.Swing(limbWorld, angle);
                    Visit(child, true, posed ? fix * swing : swing, walker);
                    continue;
                }
            }
            Visit(child, posed, fix, walker);
        }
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
        _batch.Dispose();
        _modelBatch.Dispose();
        _shadows.Dispose();
        _sky.Dispose();
        _meshes.Dispose();
        _sprites.Dispose();
        Raylib.UnloadTexture(_glow);
        _shader.Dispose();
    }
}
