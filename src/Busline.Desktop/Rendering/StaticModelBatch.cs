using System.Numerics;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Still model renderers (houses, kerbs, trees of a city kit) baked into a few big meshes per 64 m ground
/// cell and material texture, already in drawing space with each part's colour in its vertices, so a street
/// of a hundred pieces costs a handful of draws. See-through and glowing parts stay single draws at fixed
/// matrices. Renderers are added, moved and removed one at a time; <see cref="Update"/> bakes again only the
/// cells whose renderers changed.
/// </summary>
public sealed class StaticModelBatch : IDisposable
{
    private const float CellSize = 64f;

    private readonly StaticCells<Baked> _cells = new(CellSize);
    private readonly List<StaticCells<Baked>.Cell> _changed = new();
    private readonly List<Chunk> _chunks = new();
    private readonly List<Single> _singles = new();
    // One material per texture, shared by every cell's chunks of that texture (plain chunks share one too).
    private readonly Dictionary<(uint Texture, bool Textured), Material> _materials = new();
    private readonly Dictionary<(bool Lit, uint Texture, bool Textured), (MeshMerger Merger, Material Source)> _groups = new();

    public IReadOnlyList<Chunk> Chunks => _chunks;
    public IReadOnlyList<Single> Singles => _singles;
    public int Count => _cells.Count;
    /// <summary>Cells baked since the start (each time one of their renderers changed).</summary>
    public long CellsRebaked => _cells.CellsRebaked;

    public readonly record struct Chunk(Mesh Mesh, Material Material, bool Textured, bool Lit, Vector3 Centre, float Radius);

    public readonly record struct Single(Mesh Mesh, Material Material, Matrix4x4 Transposed, bool Textured, bool Lit, bool Blended,
        Color Tint, Vector3 Glow, Vector3 Centre, float Radius);

    /// <summary>What one cell baked (the singles' meshes are the models' own).</summary>
    public sealed class Baked
    {
        public readonly List<Chunk> Chunks = new();
        public readonly List<Single> Singles = new();
    }

    /// <summary>Adds a still model renderer, or moves it (its world matrix already in drawing space).</summary>
    public void Add(MeshRenderer r, Matrix4x4 worldInDrawingSpace) => _cells.Add(r, worldInDrawingSpace);

    public bool Remove(MeshRenderer r) => _cells.Remove(r);

    public bool Contains(MeshRenderer r) => _cells.Contains(r);

    /// <summary>Bakes every cell again on the next <see cref="Update"/>.</summary>
    public void ChangeAll() => _cells.ChangeAll();

    /// <summary>Bakes the cells that changed since the last call; returns how many.</summary>
    /// <param name="load">The loaded model of a renderer, or null (the loader has said why).</param>
    public int Update(Func<MeshRenderer, LoadedModel?> load, LitShader shader)
    {
        if (_cells.TakeChanged(_changed) == 0) return 0;
        foreach (var cell in _changed)
        {
            Unload(cell.Baked);
            Bake(cell, load, shader);
        }
        _chunks.Clear();
        _singles.Clear();
        foreach (var cell in _cells.Cells)
        {
            _chunks.AddRange(cell.Baked.Chunks);
            _singles.AddRange(cell.Baked.Singles);
        }
        return _changed.Count;
    }

    private void Bake(StaticCells<Baked>.Cell cell, Func<MeshRenderer, LoadedModel?> load, LitShader shader)
    {
        _groups.Clear();
        for (int i = 0; i < cell.Renderers.Count; i++)
        {
            var r = cell.Renderers[i];
            var model = load(r);
            if (model == null) continue;
            var node = r.node.Length > 0 ? model.File.FindNode(r.node) : null;
            if (r.node.Length > 0 && node == null) continue;
            var place = Matrix4x4.CreateScale(r.size) * Matrix4x4.CreateTranslation(r.offset) * cell.Worlds[i];
            var m = model.Unplace(node) * place;
            var tint = ColourMath.ToColor(r.color);
            var bounds = (node?.SubtreeBounds ?? model.File.Bounds).Transformed(ColourMath.Mirror * place);
            foreach (var d in model.DrawsFor(node))
            {
                if (d.Blended || d.Glow != Vector3.Zero)
                {
                    cell.Baked.Singles.Add(new Single(d.Mesh, d.Material, Matrix4x4.Transpose(m), d.Textured, r.lit, d.Blended, tint, d.Glow,
                        bounds.Centre, bounds.Size.Length() * 0.5f));
                    continue;
                }
                uint texture = d.Textured ? TextureOf(d.Material) : 0;
                var key = (r.lit, texture, d.Textured);
                if (!_groups.TryGetValue(key, out var g)) _groups[key] = g = (new MeshMerger(colours: true), d.Material);
                g.Merger.Add(d.Mesh, m, Multiply(AlbedoOf(d.Material), tint));
            }
        }
        foreach (var (key, g) in _groups)
        {
            var b = g.Merger.Bounds;
            var centre = (b.Min + b.Max) * 0.5f;
            float radius = Vector3.Distance(b.Min, b.Max) * 0.5f;
            var material = MaterialFor(key.Textured ? g.Source : default, key.Textured, shader);
            foreach (var mesh in g.Merger.Finish()) cell.Baked.Chunks.Add(new Chunk(mesh, material, key.Textured, key.Lit, centre, radius));
        }
        _groups.Clear();
    }

    /// <summary>The shared material of chunks that draw <paramref name="source"/>'s texture (or none).</summary>
    private Material MaterialFor(Material source, bool textured, LitShader shader)
    {
        uint texture = textured ? TextureOf(source) : 0;
        if (_materials.TryGetValue((texture, textured), out var material)) return material;
        material = Raylib.LoadMaterialDefault();
        unsafe
        {
            if (textured) material.Maps[(int)MaterialMapIndex.Albedo].Texture = source.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }
        material.Shader = textured ? shader.Textured.Shader : shader.Plain.Shader;
        _materials[(texture, textured)] = material;
        return material;
    }

    private static unsafe uint TextureOf(Material m) => m.Maps[(int)MaterialMapIndex.Albedo].Texture.Id;
    private static unsafe Color AlbedoOf(Material m) => m.Maps[(int)MaterialMapIndex.Albedo].Color;

    private static Color Multiply(Color a, Color b) => new(a.R * b.R / 255, a.G * b.G / 255, a.B * b.B / 255, a.A * b.A / 255);

    private static void Unload(Baked baked)
    {
        foreach (var c in baked.Chunks) Raylib.UnloadMesh(c.Mesh);
        baked.Chunks.Clear();
        baked.Singles.Clear();
    }

    public void Dispose()
    {
        foreach (var cell in _cells.Cells) Unload(cell.Baked);
        // The materials share the models' textures and our shaders: free only their own map arrays.
        unsafe { foreach (var m in _materials.Values) Raylib.MemFree(m.Maps); }
        _materials.Clear();
        _chunks.Clear();
        _singles.Clear();
    }
}
