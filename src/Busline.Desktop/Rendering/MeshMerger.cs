using Busline.Engine.Core;
using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Joins raylib meshes into few indexed meshes (split where 16-bit indices run out), each source moved by
/// its own matrix (row-vector) and tinted by its own colour, so many draws become one. With
/// <c>atlas</c> each source also says where its texture lies in a <see cref="TextureAtlas"/> and how much it
/// glows, written into every vertex (second texture coordinates and tangents, which the atlas shader reads).
/// </summary>
public sealed class MeshMerger
{
    private const int MaxVertices = 65535;
    private readonly List<Vector3> _pos = new(), _nor = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _col = new();
    private readonly List<Vector3> _slot = new(), _glow = new();
    private readonly List<ushort> _idx = new();
    private readonly List<Mesh> _done = new();
    private Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);
    private readonly bool _colours, _atlas;
    private Vector3 _slotNow, _glowNow;

    /// <param name="colours">Write vertex colours (the sources' own times their tint); otherwise they are left out.</param>
    /// <param name="atlas">Write each source's atlas place and glow into its vertices.</param>
    public MeshMerger(bool colours, bool atlas = false)
    {
        _colours = colours || atlas;
        _atlas = atlas;
    }

    /// <summary>Adds a source drawn from its place in the atlas (x, y: corner, z: side, all as fractions of the atlas) with its glow.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color tint, TextureAtlas.Slot slot, Vector3 glow)
    {
        _slotNow = new Vector3(slot.Corner, slot.Side);
        _glowNow = glow;
        Add(mesh, transform, tint);
    }

    public bool IsEmpty => _pos.Count == 0 && _done.Count == 0;
    public BoundingBoxF Bounds => new(_min, _max);

    public readonly record struct BoundingBoxF(Vector3 Min, Vector3 Max);

    public unsafe void Add(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        int vertices = mesh.VertexCount;
        if (vertices == 0 || mesh.Vertices == null) return;
        if (vertices > MaxVertices) { AddUnrolled(mesh, transform, tint); return; }
        if (_pos.Count + vertices > MaxVertices) Flush();
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        int start = _pos.Count;
        for (int v = 0; v < vertices; v++) Vertex(mesh, v, transform, normalMatrix, tint);
        if (mesh.Indices != null)
            for (int i = 0; i < mesh.TriangleCount * 3; i++) _idx.Add((ushort)(start + mesh.Indices[i]));
        else
            for (int i = 0; i < vertices; i++) _idx.Add((ushort)(start + i));
    }

    /// <summary>A source too big for one 16-bit mesh goes in triangle by triangle.</summary>
    private unsafe void AddUnrolled(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        int corners = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        for (int i = 0; i < corners; i++)
        {
            if (i % 3 == 0 && _pos.Count + 3 > MaxVertices) Flush();
            int v = mesh.Indices != null ? mesh.Indices[i] : i;
            _idx.Add((ushort)_pos.Count);
            Vertex(mesh, v, transform, normalMatrix, tint);
        }
    }

    private unsafe void Vertex(Mesh mesh, int v, Matrix4x4 transform, Matrix4x4 normalMatrix, Color tint)
    {
        var p = Vector3.Transform(new Vector3(mesh.Vertices[v * 3], mesh.Vertices[v * 3 + 1], mesh.Vertices[v * 3 + 2]), transform);
        _pos.Add(p);
        _min = Vector3.Min(_min, p);
        _max = Vector3.Max(_max, p);
        var n = mesh.Normals != null ? new Vector3(mesh.Normals[v * 3], mesh.Normals[v * 3 + 1], mesh.Normals[v * 3 + 2]) : Vector3Axes.Up;
        n = Vector3.TransformNormal(n, normalMatrix);
        _nor.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3Axes.Up);
        _uv.Add(mesh.TexCoords != null ? new Vector2(mesh.TexCoords[v * 2], mesh.TexCoords[v * 2 + 1]) : Vector2.Zero);
        if (!_colours) return;
        var c = mesh.Colors != null
            ? new Color(mesh.Colors[v * 4] * tint.R / 255, mesh.Colors[v * 4 + 1] * tint.G / 255, mesh.Colors[v * 4 + 2] * tint.B / 255, mesh.Colors[v * 4 + 3] * tint.A / 255)
            : tint;
        _col.Add(c);
        if (!_atlas) return;
        _slot.Add(_slotNow);
        _glow.Add(_glowNow);
    }

    /// <summary>Uploads what is gathered and hands over the meshes (the caller unloads them).</summary>
    public List<Mesh> Finish()
    {
        Flush();
        var result = new List<Mesh>(_done);
        _done.Clear();
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        return result;
    }

    private unsafe void Flush()
    {
        if (_pos.Count == 0) return;
        int n = _pos.Count;
        var mesh = new Mesh { VertexCount = n, TriangleCount = _idx.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            mesh.Vertices[i * 3] = _pos[i].X; mesh.Vertices[i * 3 + 1] = _pos[i].Y; mesh.Vertices[i * 3 + 2] = _pos[i].Z;
            mesh.Normals[i * 3] = _nor[i].X; mesh.Normals[i * 3 + 1] = _nor[i].Y; mesh.Normals[i * 3 + 2] = _nor[i].Z;
            mesh.TexCoords[i * 2] = _uv[i].X; mesh.TexCoords[i * 2 + 1] = _uv[i].Y;
        }
        if (_colours)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                mesh.Colors[i * 4] = _col[i].R; mesh.Colors[i * 4 + 1] = _col[i].G;
                mesh.Colors[i * 4 + 2] = _col[i].B; mesh.Colors[i * 4 + 3] = _col[i].A;
            }
        }
        if (_atlas)
        {
            mesh.TexCoords2 = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
            mesh.Tangents = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
            for (int i = 0; i < n; i++)
            {
                mesh.TexCoords2[i * 2] = _slot[i].X; mesh.TexCoords2[i * 2 + 1] = _slot[i].Y;
                mesh.Tangents[i * 4] = _glow[i].X; mesh.Tangents[i * 4 + 1] = _glow[i].Y;
                mesh.Tangents[i * 4 + 2] = _glow[i].Z; mesh.Tangents[i * 4 + 3] = _slot[i].Z;
            }
        }
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(_idx.Count * sizeof(ushort)));
        for (int i = 0; i < _idx.Count; i++) mesh.Indices[i] = _idx[i];
        Raylib.UploadMesh(ref mesh, false);
        _done.Add(mesh);
        _pos.Clear(); _nor.Clear(); _uv.Clear(); _col.Clear(); _idx.Clear(); _slot.Clear(); _glow.Clear();
    }
}
