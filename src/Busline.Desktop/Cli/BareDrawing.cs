using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Raylib_cs;
using EngineBody = Busline.Engine.Physics.RigidBody;
using Transform = Busline.Engine.Core.Transform;

namespace Busline.Desktop.Cli;

/// <summary>
/// The bench's drawing floor: the meshes of a loaded scene drawn with bare draw calls and the library's own
/// shader, seen through the camera the game drew the scene with. Still boxes and planes (everything not
/// under a rigid body) are merged once into vertex-coloured meshes of up to <see cref="BoxesPerMesh"/>
/// boxes; each rigid body's model file is drawn whole, one draw per mesh, where the bare physics has the
/// body. A single node of a file on an object out of any body is left out (counted in <see cref="Skipped"/>).
/// No fog, no shadows, no culling, no flares or particles: the library's speed for the same shapes.
/// </summary>
public sealed class BareDrawing : IDisposable
{
    private const int BoxesPerMesh = 4096;

    private readonly List<Mesh> _still = new();
    private readonly Material _material;
    private readonly Dictionary<string, Model> _models = new();
    private readonly List<(Model Model, EngineBody? Body, Transform Transform)> _moving = new();
    private readonly BarePhysics? _physics;
    private readonly Camera3D _camera;
    private readonly RenderTexture2D? _target;
    // Instanced: every model file drawn by more than one body goes in one call per mesh for all of them.
    private bool _instanced;
    private Shader _instancing;
    private readonly Dictionary<string, (Model Model, Material[] Materials, List<int> Users, Matrix4x4[] Transforms)> _groups = new();
    private readonly List<string> _modelOf = new();

    /// <summary>Draw calls a frame.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Renderers of other shapes, and single nodes of a model file out of any body, left out.</summary>
    public int Skipped { get; private set; }

    private BareDrawing(Camera3D camera, BarePhysics? physics, float scale)
    {
        _camera = camera;
        _physics = physics;
        _material = Raylib.LoadMaterialDefault();
        if (scale < 1f)
            _target = Raylib.LoadRenderTexture(Math.Max(1, (int)(Raylib.GetScreenWidth() * scale)), Math.Max(1, (int)(Raylib.GetScreenHeight() * scale)));
    }

    /// <summary>The scene's meshes, drawn at <paramref name="scale"/> of the window's size and stretched over it (as the game's 3D is).</summary>
    public static BareDrawing FromScene(GameEngine engine, Camera3D camera, string contentFolder, BarePhysics? physics, float scale = 1f)
    {
        var d = new BareDrawing(camera, physics, scale);
        var boxes = new List<(Matrix4x4 World, bool Flat, Color Colour)>();
        var seen = new HashSet<(EngineBody?, Transform, string)>();
        foreach (var r in engine.FindAllOfType<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled) continue;
            var body = r.Object.FindInParents<EngineBody>();
            var c = r.color;
            var colour = new Color((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)255);
            switch (r.shape)
            {
                case MeshShape.Box or MeshShape.Plane when body == null:
                    var t = r.Transform;
                    var world = Matrix4x4.CreateScale(r.size) * Matrix4x4.CreateTranslation(r.offset) * t.WorldMatrix;
                    boxes.Add((world, r.shape == MeshShape.Plane, colour));
                    break;
                case MeshShape.Model when !string.IsNullOrEmpty(r.model) && (body != null || string.IsNullOrEmpty(r.node)):
                    // one whole file per body (a bus uses all of its file), or a whole file on an object of its own;
                    // one node of a file out of any body (a city piece) is left out: the bare loader keeps no nodes
                    var at = body?.Transform ?? r.Transform;
                    if (!seen.Add((body, at, r.model))) break;
                    if (!d._models.TryGetValue(r.model, out var model))
                    {
                        var path = Path.Combine(contentFolder, "models", r.model);
                        if (!File.Exists(path)) { d.Skipped++; break; }
                        d._models[r.model] = model = Raylib.LoadModel(path);
                    }
                    d._moving.Add((model, body, at));
                    d._modelOf.Add(r.model);
                    break;
                default:
                    d.Skipped++;
                    break;
            }
        }
        for (int i = 0; i < boxes.Count; i += BoxesPerMesh)
            d._still.Add(Merge(boxes, i, Math.Min(BoxesPerMesh, boxes.Count - i)));
        d.DrawCalls = d._still.Count + d._moving.Sum(m => m.Model.MeshCount);
        return d;
    }

    // A unit box's (or the unit plane's) triangles, two per face, wound outwards.
    private static readonly Vector3[] BoxCorners =
    {
        new(-.5f, -.5f, -.5f), new(.5f, -.5f, -.5f), new(.5f, .5f, -.5f), new(-.5f, .5f, -.5f),
        new(-.5f, -.5f, .5f), new(.5f, -.5f, .5f), new(.5f, .5f, .5f), new(-.5f, .5f, .5f),
    };
    private static readonly int[] BoxFaces = { 4, 5, 6, 7, 1, 0, 3, 2, 5, 1, 2, 6, 0, 4, 7, 3, 7, 6, 2, 3, 0, 1, 5, 4 };
    private static readonly Vector3[] PlaneCorners = { new(-.5f, 0, .5f), new(.5f, 0, .5f), new(.5f, 0, -.5f), new(-.5f, 0, -.5f) };

    private static unsafe Mesh Merge(List<(Matrix4x4 World, bool Flat, Color Colour)> boxes, int first, int count)
    {
        int verts = 0;
        for (int i = first; i < first + count; i++) verts += boxes[i].Flat ? 6 : 36;
        var mesh = new Mesh { VertexCount = verts, TriangleCount = verts / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(verts * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(verts * 4));
        int v = 0;
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
        {
            Span<Vector3> tri = stackalloc Vector3[] { a, b, c, a, c, d };
            foreach (var p in tri)
            {
                mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
                mesh.TexCoords[v * 2] = 0; mesh.TexCoords[v * 2 + 1] = 0;
                mesh.Colors[v * 4] = colour.R; mesh.Colors[v * 4 + 1] = colour.G; mesh.Colors[v * 4 + 2] = colour.B; mesh.Colors[v * 4 + 3] = 255;
                v++;
            }
        }
        for (int i = first; i < first + count; i++)
        {
            var (world, flat, colour) = boxes[i];
            if (flat)
            {
                Quad(Vector3.Transform(PlaneCorners[0], world), Vector3.Transform(PlaneCorners[1], world),
                    Vector3.Transform(PlaneCorners[2], world), Vector3.Transform(PlaneCorners[3], world), colour);
                continue;
            }
            for (int f = 0; f < 6; f++)
            {
                // a little shade per face so the boxes read as boxes under an unlit shader
                float shade = f == 4 ? 1f : f == 5 ? 0.55f : 0.7f + 0.05f * f;
                var faceColour = new Color((byte)(colour.R * shade), (byte)(colour.G * shade), (byte)(colour.B * shade), (byte)255);
                Quad(Vector3.Transform(BoxCorners[BoxFaces[f * 4]], world), Vector3.Transform(BoxCorners[BoxFaces[f * 4 + 1]], world),
                    Vector3.Transform(BoxCorners[BoxFaces[f * 4 + 2]], world), Vector3.Transform(BoxCorners[BoxFaces[f * 4 + 3]], world), faceColour);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private const string InstancingVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec4 vertexColor; in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord; out vec4 fragColor;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;
    private const string InstancingFragment = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor; }
        """;

    /// <summary>
    /// From now on every model file that more than one body uses is drawn instanced: one call per mesh for all
    /// of its bodies, with a minimal shader of our own. Returns the draw calls a frame then.
    /// </summary>
    public unsafe int DrawInstanced()
    {
        if (!_instanced)
        {
            _instanced = true;
            _instancing = Raylib.LoadShaderFromMemory(InstancingVertex, InstancingFragment);
            _instancing.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instancing, "instanceTransform");
            for (int i = 0; i < _moving.Count; i++)
            {
                var name = _modelOf[i];
                if (!_groups.TryGetValue(name, out var g))
                {
                    var model = _moving[i].Model;
                    var materials = new Material[model.MeshCount];
                    for (int m = 0; m < model.MeshCount; m++)
                    {
                        materials[m] = model.Materials[model.MeshMaterial[m]];
                        materials[m].Shader = _instancing;
                    }
                    _groups[name] = g = (model, materials, new List<int>(), Array.Empty<Matrix4x4>());
                }
                g.Users.Add(i);
            }
            foreach (var name in _groups.Keys.ToList())
            {
                var g = _groups[name];
                if (g.Users.Count < 2) _groups.Remove(name);
                else _groups[name] = g with { Transforms = new Matrix4x4[g.Users.Count] };
            }
        }
        int calls = _still.Count;
        var grouped = new HashSet<int>(_groups.Values.SelectMany(g => g.Users));
        for (int i = 0; i < _moving.Count; i++) if (!grouped.Contains(i)) calls += _moving[i].Model.MeshCount;
        foreach (var g in _groups.Values) calls += g.Model.MeshCount;
        return DrawCalls = calls;
    }

    private void Pose(int i, out Vector3 position, out Quaternion rotation)
    {
        var (_, body, t) = _moving[i];
        if (body == null || _physics == null || !_physics.TryPose(body, out position, out rotation))
        {
            position = t.Position;
            rotation = t.Rotation;
        }
    }

    private unsafe void DrawGroups()
    {
        foreach (var g in _groups.Values)
        {
            for (int k = 0; k < g.Users.Count; k++)
            {
                Pose(g.Users[k], out var position, out var rotation);
                // the library takes its matrices the other way round
                g.Transforms[k] = Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
            }
            for (int m = 0; m < g.Model.MeshCount; m++)
                Raylib.DrawMeshInstanced(g.Model.Meshes[m], g.Materials[m], g.Transforms, g.Transforms.Length);
        }
    }

    /// <summary>One frame drawn and shown.</summary>
    public void Frame()
    {
        if (_target is { } target) Raylib.BeginTextureMode(target);
        else Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(150, 170, 190, 255));
        Raylib.BeginMode3D(_camera);
        for (int i = 0; i < _still.Count; i++) Raylib.DrawMesh(_still[i], _material, Matrix4x4.Identity);
        if (_instanced) DrawGroups();
        for (int i = 0; i < _moving.Count; i++)
        {
            var model = _moving[i].Model;
            if (_instanced && _groups.ContainsKey(_modelOf[i])) continue;
            Pose(i, out var position, out var rotation);
            float angle = 2f * MathF.Acos(Math.Clamp(rotation.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(1f - rotation.W * rotation.W, 0f));
            var axis = s > 1e-4f ? new Vector3(rotation.X, rotation.Y, rotation.Z) / s : Vector3Axes.Up;
            Raylib.DrawModelEx(model, position, axis, angle * (180f / MathF.PI), Vector3.One, Color.White);
        }
        Raylib.EndMode3D();
        if (_target is { } scaled)
        {
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            var source = new Rectangle(0, 0, scaled.Texture.Width, -scaled.Texture.Height);   // render targets are stored upside down
            Raylib.DrawTexturePro(scaled.Texture, source, new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (_target is { } t) Raylib.UnloadRenderTexture(t);
        if (_instanced) Raylib.UnloadShader(_instancing);
        foreach (var m in _still) Raylib.UnloadMesh(m);
        _still.Clear();
        foreach (var m in _models.Values) Raylib.UnloadModel(m);
        _models.Clear();
        _moving.Clear();
    }
}
