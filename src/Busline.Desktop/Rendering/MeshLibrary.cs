using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.Models;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The unit shapes every mesh renderer is drawn from (1 m box, 1 m sphere, ...) and the models of
/// content/models, loaded once. <see cref="Parts"/> turns a renderer into one to three unit meshes with
/// their local matrices (a capsule is a cylinder and two spheres).
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly Dictionary<string, LoadedModel?> _models = new(StringComparer.Ordinal);
    private readonly Log _log;

    public MeshLibrary(Log log)
    {
        _log = log;
        Box = UnitMesh.FromRaylib(Raylib.GenMeshCube(1f, 1f, 1f));
        Sphere = UnitMesh.FromRaylib(Raylib.GenMeshSphere(0.5f, 10, 16));
        Cylinder = UnitMesh.FromRaylib(Raylib.GenMeshCylinder(0.5f, 1f, 24));
        Plane = UnitMesh.FromRaylib(Raylib.GenMeshPlane(1f, 1f, 1, 1));
        Wedge = BuildWedge();
    }

    public UnitMesh Box { get; }
    public UnitMesh Sphere { get; }
    /// <summary>Raylib's cylinder stands on y = 0; <see cref="Parts"/> lowers it to the centre.</summary>
    public UnitMesh Cylinder { get; }
    public UnitMesh Plane { get; }
    public UnitMesh Wedge { get; }

    /// <summary>
    /// Writes the unit meshes and local matrices (row-vector, before the object's world matrix) of a
    /// renderer; returns how many. Model renderers give none here (see <see cref="ModelFor"/>).
    /// </summary>
    public int Parts(MeshRenderer r, Span<UnitMesh?> meshes, Span<Matrix4x4> locals)
    {
        var s = r.size;
        var at = Matrix4x4.CreateTranslation(r.offset);
        switch (r.shape)
        {
            case MeshShape.Box: meshes[0] = Box; locals[0] = Matrix4x4.CreateScale(s) * at; return 1;
            case MeshShape.Sphere: meshes[0] = Sphere; locals[0] = Matrix4x4.CreateScale(s) * at; return 1;
            case MeshShape.Plane: meshes[0] = Plane; locals[0] = Matrix4x4.CreateScale(s.X, 1f, s.Z) * at; return 1;
            case MeshShape.Wedge: meshes[0] = Wedge; locals[0] = Matrix4x4.CreateScale(s) * at; return 1;
            case MeshShape.Cylinder:
                meshes[0] = Cylinder;
                locals[0] = Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(s) * at;
                return 1;
            case MeshShape.Capsule:
            {
                // Height along Y includes the two caps; the diameter is the X size.
                float d = MathF.Max(s.X, 0.001f);
                float body = MathF.Max(s.Y - d, 0f);
                meshes[0] = Sphere; locals[0] = Matrix4x4.CreateScale(d, d, s.Z) * Matrix4x4.CreateTranslation(0, body / 2f, 0) * at;
                meshes[1] = Sphere; locals[1] = Matrix4x4.CreateScale(d, d, s.Z) * Matrix4x4.CreateTranslation(0, -body / 2f, 0) * at;
                if (body <= 0f) return 2;
                meshes[2] = Cylinder;
                locals[2] = Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(d, body, s.Z) * at;
                return 3;
            }
            default: return 0;
        }
    }

    /// <summary>Milliseconds the window's loader took per model file, in load order.</summary>
    public List<(string Name, double Milliseconds)> LoadTimes { get; } = new();

    /// <summary>
    /// The model of a model renderer, loaded on first use with <paramref name="shader"/> on its materials; null
    /// (logged once) when the file is missing, unreadable, or its meshes do not match what the reader says.
    /// </summary>
    public LoadedModel? ModelFor(string name, ModelCatalogue catalogue, LitShader shader)
    {
        if (_models.TryGetValue(name, out var m)) return m;
        _models[name] = null;
        var file = catalogue.Get(name, out var error);
        if (file == null)
        {
            _log.Error($"Model {name} {error}; drawing a box instead.");
            return null;
        }
        var path = catalogue.PathOf(name, out _)!;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var model = Raylib.LoadModel(path);
        LoadTimes.Add((name, watch.Elapsed.TotalMilliseconds));
        var mismatch = Mismatch(model, file);
        if (mismatch != null)
        {
            _log.Error($"Model {name} cannot be drawn: {mismatch}; drawing a box instead.");
            if (model.MeshCount > 0) Raylib.UnloadModel(model);
            return null;
        }
        var loaded = new LoadedModel(model, file);
        unsafe
        {
            // Each mesh's material takes the variant its part needs (raylib's materials follow the file's, plus its default first).
            if (shader.IsValid)
                for (int k = 0; k < model.MeshCount; k++)
                    model.Materials[model.MeshMaterial[k]].Shader = loaded.Textured[k] ? shader.Textured.Shader : shader.Plain.Shader;
        }
        _models[name] = loaded;
        return loaded;
    }

    /// <summary>Why raylib's meshes are not the reader's parts one for one (count, then each mesh's place); null when they are.</summary>
    private static unsafe string? Mismatch(Model model, ModelFile file)
    {
        if (model.MeshCount == 0) return "the loader read no meshes from it";
        if (model.MeshCount != file.Parts.Count) return $"the loader made {model.MeshCount} meshes of its {file.Parts.Count} triangle lists";
        for (int k = 0; k < model.MeshCount; k++)
        {
            var mesh = model.Meshes[k];
            var expected = file.Parts[k].Bounds.Transformed(file.Nodes[file.Parts[k].Node].World);
            var box = Raylib.GetMeshBoundingBox(mesh);
            float tolerance = 1e-3f + 1e-4f * expected.Size.Length();
            // The file's box of a turned node is the turned box of its mesh, so it may be larger, never smaller.
            var lo = expected.Min - new Vector3(tolerance);
            var hi = expected.Max + new Vector3(tolerance);
            if (box.Min.X < lo.X || box.Min.Y < lo.Y || box.Min.Z < lo.Z || box.Max.X > hi.X || box.Max.Y > hi.Y || box.Max.Z > hi.Z)
                return $"mesh {k} lies at {box.Min}..{box.Max}, outside where the file puts it ({expected.Min}..{expected.Max})";
        }
        return null;
    }

    private static UnitMesh BuildWedge()
    {
        // A ramp rising along +Z: flat bottom, vertical back at +Z, slope from the front bottom edge to the back top edge.
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        Vector3 a = new(-0.5f, -0.5f, -0.5f), b = new(0.5f, -0.5f, -0.5f), c = new(0.5f, -0.5f, 0.5f), d = new(-0.5f, -0.5f, 0.5f);
        Vector3 e = new(-0.5f, 0.5f, 0.5f), f = new(0.5f, 0.5f, 0.5f);
        Quad(a, b, c, d, -Vector3Axes.Up);
        Quad(d, c, f, e, Vector3Axes.Forward);
        Quad(a, b, f, e, Vector3.Normalize(new Vector3(0, 1, -1)));
        Tri(a, d, e, -Vector3Axes.Right);
        Tri(b, c, f, Vector3Axes.Right);
        var mesh = UnitMesh.Upload(p.ToArray(), n.ToArray(), ReadOnlySpan<Color>.Empty);
        return new UnitMesh(mesh, p.ToArray(), n.ToArray());

        void Tri(Vector3 t0, Vector3 t1, Vector3 t2, Vector3 outward)
        {
            // Counter-clockwise seen from outside, as raylib's own shapes are.
            if (Vector3.Dot(Vector3.Cross(t1 - t0, t2 - t0), outward) < 0) (t1, t2) = (t2, t1);
            p.Add(t0); p.Add(t1); p.Add(t2);
            n.Add(outward); n.Add(outward); n.Add(outward);
        }

        void Quad(Vector3 q0, Vector3 q1, Vector3 q2, Vector3 q3, Vector3 outward)
        {
            Tri(q0, q1, q2, outward);
            Tri(q0, q2, q3, outward);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(Box.Mesh);
        Raylib.UnloadMesh(Sphere.Mesh);
        Raylib.UnloadMesh(Cylinder.Mesh);
        Raylib.UnloadMesh(Plane.Mesh);
        Raylib.UnloadMesh(Wedge.Mesh);
        foreach (var m in _models.Values) if (m != null) { m.UnloadJoined(); Raylib.UnloadModel(m.Model); }
        _models.Clear();
    }
}
