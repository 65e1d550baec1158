using System.Numerics;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Static model renderers (houses, kerbs, trees of a city kit) baked into a few big meshes per 64 m ground
/// cell and material texture, already in drawing space with each part's colour in its vertices, so a street
/// of a hundred pieces costs a handful of draws. See-through and glowing parts stay single draws at fixed
/// matrices. Rebuilt only when the set of static renderers changes.
/// </summary>
public sealed class StaticModelBatch : IDisposable
{
    private const float CellSize = 64f;

    private readonly List<Chunk> _chunks = new();
    private readonly List<Single> _singles = new();
    private readonly List<Material> _materials = new();

    public IReadOnlyList<Chunk> Chunks => _chunks;
    public IReadOnlyList<Single> Singles => _singles;

    public readonly record struct Chunk(Mesh Mesh, Material Material, bool Textured, bool Lit, Vector3 Centre, float Radius);

    public readonly record struct Single(Mesh Mesh, Material Material, Matrix4x4 Transposed, bool Textured, bool Lit, bool Blended,
        Color Tint, Vector3 Glow, Vector3 Centre, float Radius);

    /// <param name="worlds">Each renderer's world matrix already in drawing space.</param>
    /// <param name="load">The loaded model of a renderer, or null (the loader has said why).</param>
    public void Rebuild(IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<Matrix4x4> worlds, Func<MeshRenderer, LoadedModel?> load, LitShader shader)
    {
        Clear();
        var groups = new Dictionary<(int, int, bool, uint, bool), (MeshMerger Merger, Material Source)>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var model = load(r);
            if (model == null) continue;
            var node = r.node.Length > 0 ? model.File.FindNode(r.node) : null;
            if (r.node.Length > 0 && node == null) continue;
            var place = Matrix4x4.CreateScale(r.size) * Matrix4x4.CreateTranslation(r.offset) * worlds[i];
            var m = model.Unplace(node) * place;
            var at = worlds[i].Translation;
            int cx = (int)MathF.Floor(at.X / CellSize), cz = (int)MathF.Floor(at.Z / CellSize);
            var tint = ColourMath.ToColor(r.color);
            var bounds = (node?.SubtreeBounds ?? model.File.Bounds).Transformed(ColourMath.Mirror * place);
            foreach (var d in model.DrawsFor(node))
            {
                if (d.Blended || d.Glow != Vector3.Zero)
                {
                    _singles.Add(new Single(d.Mesh, d.Material, Matrix4x4.Transpose(m), d.Textured, r.lit, d.Blended, tint, d.Glow,
                        bounds.Centre, bounds.Size.Length() * 0.5f));
                    continue;
                }
                uint texture = d.Textured ? TextureOf(d.Material) : 0;
                var key = (cx, cz, r.lit, texture, d.Textured);
                if (!groups.TryGetValue(key, out var g)) groups[key] = g = (new MeshMerger(colours: true), d.Material);
                g.Merger.Add(d.Mesh, m, Multiply(AlbedoOf(d.Material), tint));
            }
        }
        foreach (var (key, g) in groups)
        {
            var b = g.Merger.Bounds;
            var centre = (b.Min + b.Max) * 0.5f;
            float radius = Vector3.Distance(b.Min, b.Max) * 0.5f;
            var material = Raylib.LoadMaterialDefault();
            unsafe
            {
                if (key.Item5) material.Maps[(int)MaterialMapIndex.Albedo].Texture = g.Source.Maps[(int)MaterialMapIndex.Albedo].Texture;
            }
            material.Shader = key.Item5 ? shader.Textured.Shader : shader.Plain.Shader;
            _materials.Add(material);
            foreach (var mesh in g.Merger.Finish()) _chunks.Add(new Chunk(mesh, material, key.Item5, key.Item3, centre, radius));
        }
    }

    private static unsafe uint TextureOf(Material m) => m.Maps[(int)MaterialMapIndex.Albedo].Texture.Id;
    private static unsafe Color AlbedoOf(Material m) => m.Maps[(int)MaterialMapIndex.Albedo].Color;

    private static Color Multiply(Color a, Color b) => new(a.R * b.R / 255, a.G * b.G / 255, a.B * b.B / 255, a.A * b.A / 255);

    public void Clear()
    {
        foreach (var c in _chunks) Raylib.UnloadMesh(c.Mesh);
        // The materials share the models' textures and our shaders: free only their own map arrays.
        unsafe { foreach (var m in _materials) Raylib.MemFree(m.Maps); }
        _chunks.Clear();
        _singles.Clear();
        _materials.Clear();
    }

    public void Dispose() => Clear();
}
