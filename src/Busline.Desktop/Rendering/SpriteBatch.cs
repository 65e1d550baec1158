using Busline.Engine.Core;
using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Round glow sprites that turn to the camera about the vertical (the camera's right, the world's up),
/// gathered into one kept vertex buffer during a frame and drawn with one buffer update and one draw
/// call. Each sprite is a single triangle around the glow's disc, not a square of two: a software GL
/// pays for every triangle it sets up and rasterises, and most particles cover a pixel or two. Sprites
/// keep the order they were added in, so blended ones overlap as they would drawn one by one.
/// </summary>
public sealed unsafe class SpriteBatch : IDisposable
{
    private const float Root3 = 1.7320508f;

    private Mesh _mesh;
    private int _capacity;
    private Material _material;
    private Vector3 _right, _up;
    private int _count;

    /// <param name="shader">Draws the glow from the texture coordinates (0-1 across the square), or 0 for raylib's own, which then draws <paramref name="texture"/>.</param>
    /// <param name="texture">The glow: a disc filling the square, transparent outside it and at its edges.</param>
    public SpriteBatch(Shader shader, Texture2D texture, int capacity = 1024)
    {
        _material = Raylib.LoadMaterialDefault();
        if (shader.Id != 0) _material.Shader = shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        _mesh = MakeMesh(capacity);
        _capacity = capacity;
    }

    /// <summary>Sprites added since <see cref="Begin"/>.</summary>
    public int Count => _count;

    /// <summary>Starts a frame's sprites, facing <paramref name="camera"/> (drawing space).</summary>
    public void Begin(Camera3D camera)
    {
        _count = 0;
        var back = camera.Position - camera.Target;
        back = back.LengthSquared() > 0f ? Vector3.Normalize(back) : Vector3Axes.Forward;
        var right = Vector3.Cross(camera.Up, back);
        _right = right.LengthSquared() > 0f ? Vector3.Normalize(right) : Vector3Axes.Right;
        _up = Vector3Axes.Up;
    }

    /// <summary>
    /// One sprite whose glow fills a square of side <paramref name="size"/> centred on <paramref name="centre"/>
    /// (drawing space): the triangle drawn is the one whose inscribed circle is that square's.
    /// </summary>
    public void Add(Vector3 centre, float size, Color colour)
    {
        if (_count == _capacity) Grow();
        // Corners at twice the disc's radius from its centre: top, bottom left, bottom right.
        float h = size * 0.5f;
        var up = _up * h;
        var side = _right * (h * Root3);
        Vector3 a = centre + up * 2f, b = centre - side - up, c = centre + side - up;
        float* v = _mesh.Vertices + _count * 9;
        v[0] = a.X; v[1] = a.Y; v[2] = a.Z;
        v[3] = b.X; v[4] = b.Y; v[5] = b.Z;
        v[6] = c.X; v[7] = c.Y; v[8] = c.Z;
        uint packed = ColourMath.Pack(colour);
        uint* k = (uint*)_mesh.Colors + _count * 3;
        k[0] = packed; k[1] = packed; k[2] = packed;
        _count++;
    }

    /// <summary>Uploads and draws the frame's sprites in the blend mode in force; returns the draw calls.</summary>
    public int Draw()
    {
        if (_count == 0) return 0;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _count * 9 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _count * 3 * sizeof(uint), 0);
        var drawn = _mesh;
        drawn.VertexCount = _count * 3;
        drawn.TriangleCount = _count;
        Raylib.DrawMesh(drawn, _material, Matrix4x4.Identity);
        return 1;
    }

    /// <summary>Twice the room, keeping the sprites already added (only while a scene's bursts grow).</summary>
    private void Grow()
    {
        var bigger = MakeMesh(_capacity * 2);
        Buffer.MemoryCopy(_mesh.Vertices, bigger.Vertices, _capacity * 9L * sizeof(float), _count * 9L * sizeof(float));
        Buffer.MemoryCopy(_mesh.Colors, bigger.Colors, _capacity * 3L * sizeof(uint), _count * 3L * sizeof(uint));
        Raylib.UnloadMesh(_mesh);
        _mesh = bigger;
        _capacity *= 2;
    }

    private static Mesh MakeMesh(int sprites)
    {
        int vertices = sprites * 3;
        var mesh = new Mesh { VertexCount = vertices, TriangleCount = sprites };
        // MemAlloc hands out zeroed memory.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
        // The glow's square runs 0-1 across and down; its disc touches the triangle's three sides.
        float across = 0.5f * Root3;
        for (int s = 0; s < sprites; s++)
        {
            float* t = mesh.TexCoords + s * 6;
            t[0] = 0.5f; t[1] = -0.5f;
            t[2] = 0.5f - across; t[3] = 1f;
            t[4] = 0.5f + across; t[5] = 1f;
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        // The texture belongs to whoever gave it; free only the material's own map table.
        Raylib.MemFree(_material.Maps);
        _material.Maps = null;
    }
}
