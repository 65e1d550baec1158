using System.Numerics;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Static geometry baked into a few big meshes (in drawing space, vertex colours carry each renderer's
/// colour), so a level of thousands of kerbs and houses costs a handful of draw calls. Rebuilt only when
/// the set of static renderers changes.
/// </summary>
public sealed class StaticBatch : IDisposable
{
    private const int MaxVerticesPerChunk = 3 * 20000;

    private readonly List<Mesh> _lit = new();
    private readonly List<Mesh> _unlit = new();
    private readonly List<Vector3> _pos = new(), _nor = new();
    private readonly List<Color> _col = new();

    public long Signature { get; private set; } = long.MinValue;
    public int ChunkCount => _lit.Count + _unlit.Count;
    public IReadOnlyList<Mesh> Lit => _lit;
    public IReadOnlyList<Mesh> Unlit => _unlit;

    /// <summary>Bakes the renderers (each with its world matrix already in drawing space).</summary>
    public void Rebuild(MeshLibrary meshes, IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<Matrix4x4> worlds, long signature)
    {
        Clear();
        Signature = signature;
        Bake(meshes, renderers, worlds, true, _lit);
        Bake(meshes, renderers, worlds, false, _unlit);
    }

    private void Bake(MeshLibrary meshes, IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<Matrix4x4> worlds, bool lit, List<Mesh> into)
    {
        Span<UnitMesh?> parts = new UnitMesh?[3];
        Span<Matrix4x4> locals = stackalloc Matrix4x4[3];
        _pos.Clear(); _nor.Clear(); _col.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.lit != lit) continue;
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

    private void Flush(List<Mesh> into)
    {
        if (_pos.Count == 0) return;
        into.Add(UnitMesh.Upload(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pos),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_nor),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_col)));
        _pos.Clear(); _nor.Clear(); _col.Clear();
    }

    public void Clear()
    {
        foreach (var m in _lit) Raylib.UnloadMesh(m);
        foreach (var m in _unlit) Raylib.UnloadMesh(m);
        _lit.Clear();
        _unlit.Clear();
        Signature = long.MinValue;
    }

    public void Dispose() => Clear();
}
