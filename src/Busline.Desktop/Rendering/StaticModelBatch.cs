using System.Numerics;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Still model renderers (houses, roads, trees of a city kit) baked into a few big meshes per 64 m ground
/// cell, already in drawing space with each part's colour, glow and place in a <see cref="TextureAtlas"/> in
/// its vertices: a cell's solid parts of every texture are one draw (lit and unlit apart), its see-through
/// parts (glass) another, drawn after everything solid. Renderers are added, moved and removed one at a
/// time; <see cref="Update"/> bakes again only the cells whose renderers changed.
/// </summary>
public sealed class StaticModelBatch : IDisposable
{
    private const float CellSize = 64f;

    private readonly StaticCells<Baked> _cells = new(CellSize);
    private readonly List<StaticCells<Baked>.Cell> _changed = new();
    private readonly List<Chunk> _solid = new();
    private readonly List<Chunk> _glass = new();
    private readonly TextureAtlas _atlas = new();
    // One material per texture drawn from: the atlas, or a texture the atlas left out.
    private readonly Dictionary<uint, Material> _materials = new();
    private readonly Dictionary<(bool Lit, bool Blended, uint Texture), MeshMerger> _groups = new();
    // Textures the atlas left out, by id.
    private readonly Dictionary<uint, Texture2D> _lone = new();

    /// <summary>Solid chunks, lit and unlit.</summary>
    public IReadOnlyList<Chunk> Solid => _solid;
    /// <summary>See-through chunks, one or so per cell.</summary>
    public IReadOnlyList<Chunk> Glass => _glass;
    public int Count => _cells.Count;
    /// <summary>Cells baked since the start (each time one of their renderers changed).</summary>
    public long CellsRebaked => _cells.CellsRebaked;

    public readonly record struct Chunk(Mesh Mesh, Material Material, bool Lit, Vector3 Centre, float Radius);

    /// <summary>What one cell baked.</summary>
    public sealed class Baked
    {
        public readonly List<Chunk> Solid = new(), Glass = new();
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
        _solid.Clear();
        _glass.Clear();
        foreach (var cell in _cells.Cells)
        {
            _solid.AddRange(cell.Baked.Solid);
            _glass.AddRange(cell.Baked.Glass);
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
            foreach (var d in model.DrawsFor(node))
            {
                var slot = _atlas.White;
                uint page = _atlas.Texture.Id;
                if (d.Textured)
                {
                    var texture = TextureOf(d.Material);
                    if (!_atlas.Place(texture, out slot))
                    {
                        page = texture.Id;
                        _lone.TryAdd(page, texture);
                    }
                }
                var key = (r.lit, d.Blended, page);
                if (!_groups.TryGetValue(key, out var merger)) _groups[key] = merger = new MeshMerger(colours: true, atlas: true);
                merger.Add(d.Mesh, m, Multiply(AlbedoOf(d.Material), tint), slot, d.Glow);
            }
        }
        foreach (var (key, merger) in _groups)
        {
            var b = merger.Bounds;
            var centre = (b.Min + b.Max) * 0.5f;
            float radius = Vector3.Distance(b.Min, b.Max) * 0.5f;
            var material = MaterialFor(key.Texture, shader);
            foreach (var mesh in merger.Finish())
                (key.Blended ? cell.Baked.Glass : cell.Baked.Solid).Add(new Chunk(mesh, material, key.Lit, centre, radius));
        }
        _groups.Clear();
    }

    /// <summary>The shared material of chunks drawn from <paramref name="texture"/> (the atlas or a texture left out of it).</summary>
    private Material MaterialFor(uint texture, LitShader shader)
    {
        if (_materials.TryGetValue(texture, out var material)) return material;
        material = Raylib.LoadMaterialDefault();
        var atlas = _atlas.Texture;
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture == atlas.Id ? atlas : _lone[texture];
        }
        material.Shader = shader.Atlas.Shader;
        _materials[texture] = material;
        return material;
    }

    private static unsafe Texture2D TextureOf(Material m) => m.Maps[(int)MaterialMapIndex.Albedo].Texture;

    private static unsafe Color AlbedoOf(Material m) => m.Maps[(int)MaterialMapIndex.Albedo].Color;

    private static Color Multiply(Color a, Color b) => new(a.R * b.R / 255, a.G * b.G / 255, a.B * b.B / 255, a.A * b.A / 255);

    private static void Unload(Baked baked)
    {
        foreach (var c in baked.Solid) Raylib.UnloadMesh(c.Mesh);
        foreach (var c in baked.Glass) Raylib.UnloadMesh(c.Mesh);
        baked.Solid.Clear();
        baked.Glass.Clear();
    }

    public void Dispose()
    {
        foreach (var cell in _cells.Cells) Unload(cell.Baked);
        // The materials share the models' textures, the atlas and our shaders: free only their own map arrays.
        unsafe { foreach (var m in _materials.Values) Raylib.MemFree(m.Maps); }
        _materials.Clear();
        _atlas.Dispose();
        _solid.Clear();
        _glass.Clear();
    }
}
