using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Square textured sprites that turn to the camera about the vertical (as raylib's billboards do: the
/// camera's right, the world's up), gathered into kept vertex buffers during a frame and drawn with one
/// buffer update and one draw call per 16,384 sprites. Each sprite keeps its place in the order it was
/// added, so blended sprites look exactly as they did when drawn one by one.
/// </summary>
public sealed unsafe class SpriteBatch : IDisposable
{
    /// <summary>Four corners a sprite: 65,536 vertices, as far as a 16-bit index reaches.</summary>
    public const int ChunkSprites = 16384;
    private const int ChunkVertices = ChunkSprites * 4;

    private readonly List<Mesh> _chunks = new();
    private Material _material;
    private Vector3 _halfRight, _halfUp;
    private float* _vertices;
    private uint* _colours;
    private int _count;

    public SpriteBatch(Texture2D texture)
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
    }

    /// <summary>Sprites added since <see cref="Begin"/>.</summary>
    public int Count => _count;

    /// <summary>Starts a frame's sprites, facing <paramref name="camera"/> (drawing space).</summary>
    public void Begin(Camera3D camera)
    {
        _count = 0;
        var back = camera.Position - camera.Target;
        back = back.LengthSquared() > 0f ? Vector3.Normalize(back) : Vector3.UnitZ;
        var right = Vector3.Cross(camera.Up, back);
        right = right.LengthSquared() > 0f ? Vector3.Normalize(right) : Vector3.UnitX;
        _halfRight = right * 0.5f;
        _halfUp = new Vector3(0f, 0.5f, 0f);
        Select(0);
    }

    /// <summary>One sprite of side <paramref name="size"/> centred on <paramref name="centre"/> (drawing space).</summary>
    public void Add(Vector3 centre, float size, Color colour)
    {
        int slot = _count % ChunkSprites;
        if (slot == 0 && _count > 0) Select(_count / ChunkSprites);
        var r = _halfRight * size;
        var u = _halfUp * size;
        float* v = _vertices + slot * 12;
        // Corners in the order of the texture coordinates laid down in MakeChunk: bottom left, bottom
        // right, top right, top left.
        Vector3 a = centre - r - u, b = centre + r - u, c = centre + r + u, d = centre - r + u;
        v[0] = a.X; v[1] = a.Y; v[2] = a.Z;
        v[3] = b.X; v[4] = b.Y; v[5] = b.Z;
        v[6] = c.X; v[7] = c.Y; v[8] = c.Z;
        v[9] = d.X; v[10] = d.Y; v[11] = d.Z;
        uint packed = colour.R | (uint)colour.G << 8 | (uint)colour.B << 16 | (uint)colour.A << 24;
        uint* k = _colours + slot * 4;
        k[0] = packed; k[1] = packed; k[2] = packed; k[3] = packed;
        _count++;
    }

    /// <summary>Uploads and draws the frame's sprites in the blend mode in force; returns the draw calls.</summary>
    public int Draw()
    {
        int calls = 0;
        for (int i = 0; i * ChunkSprites < _count; i++)
        {
            int n = Math.Min(_count - i * ChunkSprites, ChunkSprites);
            var mesh = _chunks[i];
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * 12 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, n * 4 * sizeof(uint), 0);
            mesh.TriangleCount = n * 2;
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    /// <summary>Makes chunk <paramref name="index"/> the one being filled, building it the first time.</summary>
    private void Select(int index)
    {
        while (_chunks.Count <= index) _chunks.Add(MakeChunk());
        var mesh = _chunks[index];
        _vertices = mesh.Vertices;
        _colours = (uint*)mesh.Colors;
    }

    private static Mesh MakeChunk()
    {
        var mesh = new Mesh { VertexCount = ChunkVertices, TriangleCount = ChunkSprites * 2 };
        // MemAlloc hands out zeroed memory.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(ChunkVertices * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(ChunkSprites * 6 * sizeof(ushort)));
        for (int s = 0; s < ChunkSprites; s++)
        {
            float* t = mesh.TexCoords + s * 8;
            t[0] = 0f; t[1] = 1f; t[2] = 1f; t[3] = 1f; t[4] = 1f; t[5] = 0f; t[6] = 0f; t[7] = 0f;
            ushort* x = mesh.Indices + s * 6;
            ushort first = (ushort)(s * 4);
            x[0] = first; x[1] = (ushort)(first + 1); x[2] = (ushort)(first + 2);
            x[3] = first; x[4] = (ushort)(first + 2); x[5] = (ushort)(first + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _chunks) Raylib.UnloadMesh(mesh);
        _chunks.Clear();
        // The texture belongs to whoever gave it; free only the material's own map table.
        Raylib.MemFree(_material.Maps);
        _material.Maps = null;
    }
}
