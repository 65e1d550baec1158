using System.Numerics;
using System.Runtime.InteropServices;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Still shapes baked into a few big meshes per 64 m ground cell (in drawing space, vertex colours carry
/// each renderer's colour), so a level of thousands of kerbs and posts costs a handful of draw calls and the
/// cells behind the camera are skipped. Renderers are added, moved and removed one at a time; <see cref="Update"/>
/// bakes again only the cells whose renderers changed.
/// </summary>
public sealed class StaticBatch : IDisposable
{
    private const int MaxVerticesPerChunk = 3 * 20000;
    private const float CellSize = 64f;

    private readonly StaticCells<Baked> _cells = new(CellSize);
    private readonly List<StaticCells<Baked>.Cell> _changed = new();
    private readonly List<Chunk> _lit = new();
    private readonly List<Chunk> _unlit = new();
    private readonly List<Vector3> _pos = new(), _nor = new();
    private readonly List<Color> _col = new();
    private readonly UnitMesh?[] _parts = new UnitMesh?[3];
    private readonly Matrix4x4[] _locals = new Matrix4x4[3];

    public int ChunkCount => _lit.Count + _unlit.Count;
    public IReadOnlyList<Chunk> Lit => _lit;
    public IReadOnlyList<Chunk> Unlit => _unlit;
    public int Count => _cells.Count;
    /// <summary>Cells baked since the start (each time one of their renderers changed).</summary>
    public long CellsRebaked => _cells.CellsRebaked;

    /// <summary>One baked mesh and the sphere around it.</summary>
    /// <param name="Casts">False for flat ground (planes), which casts no shadow worth drawing.</param>
    public readonly record struct Chunk(Mesh Mesh, Vector3 Centre, float Radius, bool Casts);

    /// <summary>What one cell baked.</summary>
    public sealed class Baked
    {
        public readonly List<Chunk> Lit = new(), Unlit = new();
    }

    /// <summary>Adds a still shape, or moves it (its world matrix already in drawing space).</summary>
    public void Add(MeshRenderer r, Matrix4x4 worldInDrawingSpace) => _cells.Add(r, worldInDrawingSpace);

    public bool Remove(MeshRenderer r) => _cells.Remove(r);

    public bool Contains(MeshRenderer r) => _cells.Contains(r);

    /// <summary>Bakes every cell again on the next <see cref="Update"/>.</summary>
    public void ChangeAll() => _cells.ChangeAll();

    /// <summary>Bakes the cells that changed since the last call; returns how many.</summary>
    public int Update(MeshLibrary meshes)
    {
        if (_cells.TakeChanged(_changed) == 0) return 0;
        foreach (var cell in _changed)
        {
            Unload(cell.Baked);
            Bake(meshes, cell, true, cell.Baked.Lit);
            Bake(meshes, cell, false, cell.Baked.Unlit);
        }
        _lit.Clear();
        _unlit.Clear();
        foreach (var cell in _cells.Cells)
        {
            _lit.AddRange(cell.Baked.Lit);
            _unlit.AddRange(cell.Baked.Unlit);
        }
        return _changed.Count;
    }

    private void Bake(MeshLibrary meshes, StaticCells<Baked>.Cell cell, bool lit, List<Chunk> into)
    {
        // Flat ground apart from what stands on it, so the shadow pass can leave the ground out.
        for (int flat = 0; flat < 2; flat++)
        {
            bool casts = flat == 0;
            for (int i = 0; i < cell.Renderers.Count; i++)
            {
                var r = cell.Renderers[i];
                if (r.lit != lit || (r.shape != MeshShape.Plane) != casts) continue;
                int n = meshes.Parts(r, _parts, _locals);
                var colour = ColourMath.ToColor(r.color);
                for (int k = 0; k < n; k++)
                {
                    var m = _locals[k] * cell.Worlds[i];
                    Matrix4x4.Invert(m, out var inv);
                    var normalMatrix = Matrix4x4.Transpose(inv);
                    var unit = _parts[k]!;
                    if (_pos.Count + unit.Positions.Length > MaxVerticesPerChunk) Flush(into, casts);
                    for (int v = 0; v < unit.Positions.Length; v++)
                    {
                        _pos.Add(Vector3.Transform(unit.Positions[v], m));
                        _nor.Add(Vector3.Normalize(Vector3.TransformNormal(unit.Normals[v], normalMatrix)));
                        _col.Add(colour);
                    }
                }
            }
            Flush(into, casts);
        }
    }

    private void Flush(List<Chunk> into, bool casts)
    {
        if (_pos.Count == 0) return;
        var pos = CollectionsMarshal.AsSpan(_pos);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in pos) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var mesh = UnitMesh.Upload(pos, CollectionsMarshal.AsSpan(_nor), CollectionsMarshal.AsSpan(_col));
        into.Add(new Chunk(mesh, (min + max) / 2f, Vector3.Distance(min, max) / 2f, casts));
        _pos.Clear(); _nor.Clear(); _col.Clear();
    }

    private static void Unload(Baked baked)
    {
        foreach (var c in baked.Lit) Raylib.UnloadMesh(c.Mesh);
        foreach (var c in baked.Unlit) Raylib.UnloadMesh(c.Mesh);
        baked.Lit.Clear();
        baked.Unlit.Clear();
    }

    public void Dispose()
    {
        foreach (var cell in _cells.Cells) Unload(cell.Baked);
        _lit.Clear();
        _unlit.Clear();
    }
}
