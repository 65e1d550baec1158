using System.Numerics;
using Busline.Engine.Models;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// A model file on the GPU: raylib's meshes (one per triangle list, the file's node placements baked into
/// the vertices) with their materials, beside what the headless reader says of the same file. Mesh k is
/// part k of the reader, so a node's subtree is drawn from its part list with one matrix that takes the
/// node's file placement back out.
/// </summary>
public sealed class LoadedModel
{
    private readonly Matrix4x4[] _unplace;

    public LoadedModel(Model model, ModelFile file)
    {
        Model = model;
        File = file;
        _unplace = new Matrix4x4[file.Nodes.Count];
        for (int i = 0; i < _unplace.Length; i++)
        {
            if (!Matrix4x4.Invert(file.Nodes[i].World, out var inv)) inv = Matrix4x4.Identity;
            _unplace[i] = inv * ColourMath.Mirror;
        }
        AllParts = new int[file.Parts.Count];
        for (int i = 0; i < AllParts.Length; i++) AllParts[i] = i;
        Glow = new Vector3[file.Parts.Count];
        Blended = new bool[file.Parts.Count];
        Textured = new bool[file.Parts.Count];
        for (int i = 0; i < Glow.Length; i++)
        {
            int m = file.Parts[i].Material;
            if (m < 0) continue;
            var mat = file.Materials[m];
            Glow[i] = new Vector3(mat.Glow.R, mat.Glow.G, mat.Glow.B);
            Blended[i] = mat.Blended;
            Textured[i] = mat.Textured;
        }
    }

    public Model Model { get; }
    public ModelFile File { get; }
    public int[] AllParts { get; }
    /// <summary>Each part's own glow (the material's emissive colour).</summary>
    public Vector3[] Glow { get; }
    /// <summary>Parts whose material is see-through (glass), drawn after the solid ones.</summary>
    public bool[] Blended { get; }
    /// <summary>Parts whose material has a texture.</summary>
    public bool[] Textured { get; }

    /// <summary>
    /// From the file's vertices to the renderer's object frame (row-vector, game handedness) for a node, or the
    /// whole file when <paramref name="node"/> is null.
    /// </summary>
    public Matrix4x4 Unplace(ModelNode? node) => node == null ? ColourMath.Mirror : _unplace[node.Index];

    public unsafe Mesh Mesh(int part) => Model.Meshes[part];

    /// <summary>One draw: a mesh (joined from every part of the subtree that shares its material) and how to shade it.</summary>
    public readonly record struct Draw(Mesh Mesh, Material Material, Vector3 Glow, bool Textured, bool Blended);

    private readonly Dictionary<int, Draw[]> _draws = new();
    private readonly List<Mesh> _joined = new();

    /// <summary>
    /// The draws of a node's subtree (or the whole file for null): one per material, solid ones first, so a
    /// body of forty parts in six paints costs six draws. Joined once, on first use.
    /// </summary>
    public Draw[] DrawsFor(ModelNode? node)
    {
        int key = node?.Index ?? -1;
        if (_draws.TryGetValue(key, out var found)) return found;
        var parts = node?.SubtreeParts ?? AllParts;
        var byMaterial = new List<(int Material, List<int> Parts)>();
        foreach (var k in parts)
        {
            int m = MaterialIndex(k);
            var group = byMaterial.Find(g => g.Material == m);
            if (group.Parts == null) byMaterial.Add(group = (m, new List<int>()));
            group.Parts.Add(k);
        }
        var list = new List<Draw>();
        for (int pass = 0; pass < 2; pass++)
            foreach (var (m, group) in byMaterial)
            {
                int first = group[0];
                if (Blended[first] != (pass == 1)) continue;
                if (group.Count == 1)
                {
                    list.Add(new Draw(Mesh(first), MaterialOf(first), Glow[first], Textured[first], Blended[first]));
                    continue;
                }
                var merger = new MeshMerger(colours: HasColours(group));
                foreach (var k in group) merger.Add(Mesh(k), Matrix4x4.Identity, Color.White);
                foreach (var mesh in merger.Finish())
                {
                    _joined.Add(mesh);
                    list.Add(new Draw(mesh, MaterialOf(first), Glow[first], Textured[first], Blended[first]));
                }
            }
        var draws = list.ToArray();
        _draws[key] = draws;
        return draws;
    }

    /// <summary>How many triangles a node's subtree (or the whole file for null) draws.</summary>
    public unsafe int TrianglesOf(ModelNode? node)
    {
        int key = node?.Index ?? -1;
        if (_triangles.TryGetValue(key, out var n)) return n;
        foreach (var k in node?.SubtreeParts ?? AllParts) n += Model.Meshes[k].TriangleCount;
        _triangles[key] = n;
        return n;
    }

    private readonly Dictionary<int, int> _triangles = new();

    private unsafe int MaterialIndex(int part) => Model.MeshMaterial[part];

    private unsafe bool HasColours(List<int> parts)
    {
        foreach (var k in parts) if (Model.Meshes[k].Colors != null) return true;
        return false;
    }

    /// <summary>Frees the joined meshes (the model's own go with the model).</summary>
    public void UnloadJoined()
    {
        foreach (var m in _joined) Raylib.UnloadMesh(m);
        _joined.Clear();
        _draws.Clear();
    }

    public unsafe Material MaterialOf(int part) => Model.Materials[Model.MeshMaterial[part]];
}
