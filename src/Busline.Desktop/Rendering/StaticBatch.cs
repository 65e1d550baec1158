using System.Numerics;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Static geometry baked into a few big meshes (in drawing space, vertex colours carry each renderer's
/// colour), so a level of thousands of kerbs and houses costs a handful of draw calls. The meshes are cut
/// by ground cells, so the parts of a long level behind the camera are skipped. Rebuilt only when the set
/// of static renderers changes.
/// </summary>
public sealed class StaticBatch : IDisposable
{
    private const int MaxVerticesPerChunk = 3 * 20000;
    private const float CellSize = 64f;

    private readonly List<Chunk> _lit = new();
    private readonly List<Chunk> _unlit = new();
    private readonly List<Vector3> _pos = new(), _nor = new();
    private readonly List<Color> _col = new();

    private bool _casts;

    public long Signature { get; private set; } = long.MinValue;
    public int ChunkCount => _lit.Count + _unlit.Count;
    public IReadOnlyList<Chunk> Lit => _lit;
    public IReadOnlyList<Chunk> Unlit => _unlit;

    /// <summary>One baked mesh and the sphere around it.</summary>
    /// <param name="Casts">False for flat ground (planes), which casts no shadow worth drawing.</param>
    public readonly record struct Chunk(Mesh Mesh, Vector3 Centre, float Radius, bool Casts);

    /// <summary>Bakes the renderers (each with its world matrix already in drawing space).</summary>
    public void Rebuild(MeshLibrary meshes, IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<Matrix4x4> worlds, long signature)
    {
        Clear();
        Signature = signature;
        Bake(meshes, renderers, worlds, true, _lit);
        Bake(meshes, renderers, worlds, false, _unlit);
    }

    private void Bake(MeshLibrary meshes, IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<Matrix4x4> worlds, bool lit, List<Chunk> into)
    {
        var parts = new UnitMesh?[3];
        var locals = new Matrix4x4[3];
        var cells = new Dictionary<(int, int, bool), List<int>>();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].lit != lit) continue;
            var at = worlds[i].Translation;
            var key = ((int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize), renderers[i].shape != MeshShape.Plane);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(i);
        }
        foreach (var (key, cell) in cells)
        {
            _casts = key.Item3;
            _pos.Clear(); _nor.Clear(); _col.Clear();
            foreach (var i in cell)
            {
                var r = renderers[i];
                int n = meshes.Parts(r, parts, locals);
                var colour = ColourMath.ToColor(r.color);
                for (int k = 0; k < n; k++)
                {
                    var m = locals[k] * worlds[i];
                    Matrix4x4.Invert(m, out var inv);
                    var normalMatrix = Matrix4x4.Transpose(inv);
                    var unit = parts[k]!;
                    if (_pos.Count + unit.Positions.Length > MaxVerticesPerChunk) Flush(into);
                    for (int v = 0; v < unit.Positions.Length; v++)
                    {
                        _pos.Add(Vector3.Transform(unit.Positions[v], m));
                        _nor.Add(Vector3.Normalize(Vector3.TransformNormal(unit.Normals[v], normalMatrix)));
                        _col.Add(colour);
                    }
                }
            }
            Flush(into);
        }
    }

    private void Flush(List<Chunk> into)
    {
        if (_pos.Count == 0) return;
        var pos = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pos);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in pos) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var mesh = UnitMesh.Upload(pos,
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_nor),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_col));
        into.Add(new Chunk(mesh, (min + max) / 2f, Vector3.Distance(min, max) / 2f, _casts));
        _pos.Clear(); _nor.Clear(); _col.Clear();
    }

    public void Clear()
    {
        foreach (var c in _lit) Raylib.UnloadMesh(c.Mesh);
        foreach (var c in _unlit) Raylib.UnloadMesh(c.Mesh);
        _lit.Clear();
        _unlit.Clear();
        Signature = long.MinValue;
    }

    public void Dispose() => Clear();
}
