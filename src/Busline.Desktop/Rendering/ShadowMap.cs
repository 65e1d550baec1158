using Busline.Engine.Core;
using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The sun's depth picture of the ground around the camera: a square <see cref="Size"/>² depth texture over
/// <see cref="Span"/> metres, seen along the sun. Its centre follows the camera in whole texels, so shadow
/// edges stand still while the view moves.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    /// <summary>Texels a side when the 3D scene is drawn at the window's full size.</summary>
    public const int FullSize = 1024;
    public int Size { get; }

    /// <summary>
    /// The map's texels follow the 3D scene's pixels: at a render scale below 0.75 (a software GL draws at
    /// 0.5) half the texels a side look the same, and the shadow pass, whose cost does not shrink with the
    /// render scale, takes a quarter of the depth pixels.
    /// </summary>
    public static int SizeFor(float renderScale) => renderScale >= 0.75f ? FullSize : FullSize / 2;
    /// <summary>Metres the map covers side to side.</summary>
    public const float Span = 72f;
    /// <summary>How far the map reaches towards and away from the sun around its centre.</summary>
    private const float Depth = 160f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly uint _framebuffer;
    private readonly Texture2D _depth;
    private Material _material;

    public ShadowMap(int size = FullSize)
    {
        Size = Math.Clamp(size, 64, 4096);
        DepthShader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _framebuffer = Rlgl.LoadFramebuffer();
        _depth = new Texture2D
        {
            Id = Rlgl.LoadTextureDepth(Size, Size, false),
            Width = Size,
            Height = Size,
            Mipmaps = 1,
            Format = (PixelFormat)19,
        };
        if (_framebuffer != 0 && _depth.Id != 0)
        {
            Rlgl.FramebufferAttach(_framebuffer, _depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            IsValid = Rlgl.FramebufferComplete(_framebuffer) && DepthShader.Id != 0;
            Rlgl.EnableTexture(_depth.Id);
            Compares = DepthCompare.TrySwitchOn();
            Rlgl.DisableTexture();
        }
        _material = Raylib.LoadMaterialDefault();
        if (DepthShader.Id != 0) _material.Shader = DepthShader;
    }

    public bool IsValid { get; }
    /// <summary>The depth texture compares on lookup (one filtered lookup per shaded point).</summary>
    public bool Compares { get; }
    public Shader DepthShader { get; }
    public Material Material => _material;
    public uint TextureId => _depth.Id;
    /// <summary>From drawing space to the map's clip space, as the lit shader wants it.</summary>
    public Matrix4x4 LightViewProjection { get; private set; } = Matrix4x4.Identity;
    /// <summary>The point the map is centred on this frame (drawing space).</summary>
    public Vector3 Centre { get; private set; }

    /// <summary>Starts drawing depth as the sun sees the ground around <paramref name="focus"/>.</summary>
    public void Begin(Vector3 focus, Vector3 sunDirection)
    {
        var dir = Vector3.Normalize(sunDirection);
        var upHint = MathF.Abs(dir.Y) > 0.95f ? Vector3Axes.Forward : Vector3Axes.Up;
        var right = Vector3.Normalize(Vector3.Cross(dir, upHint));
        var up = Vector3.Cross(right, dir);
        float texel = Span / Size;
        float r = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        float u = MathF.Round(Vector3.Dot(focus, up) / texel) * texel;
        var centre = right * r + up * u + dir * Vector3.Dot(focus, dir);
        Centre = centre;

        var camera = new Camera3D
        {
            Position = centre - dir * (Depth * 0.5f),
            Target = centre,
            Up = up,
            FovY = Span,
            Projection = CameraProjection.Orthographic,
        };
        Raylib.BeginTextureMode(new RenderTexture2D { Id = _framebuffer, Texture = _depth, Depth = _depth });
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(0.5, Depth);
        Raylib.BeginMode3D(camera);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_depth.Id != 0) Rlgl.UnloadTexture(_depth.Id);
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (DepthShader.Id != 0) Raylib.UnloadShader(DepthShader);
    }
}
