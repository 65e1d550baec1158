using System.Numerics;
using System.Runtime.InteropServices;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Particles worked out to pixels on the processor: each glow is projected to the picture, tested against
/// the depth the scene left there and blended, in the order it was added, into a layer of premultiplied
/// colour that is then laid over the picture in one go. It is what a GL would do for each particle's sprite
/// (a disc fading from its centre to its rim, depth tested, not written, blended over what is behind), but
/// without a triangle per particle: under a software GL setting up a triangle costs the game's thread more
/// than the one to four pixels a distant particle covers.
/// Everything here is kept between frames; nothing allocates once the layer has grown to a scene's size.
/// </summary>
public sealed unsafe class GlowLayer : IDisposable
{
    /// <summary>One projected glow: centre in pixels (rows counted from the bottom), radius in pixels, depth 0-1, colour as R, G, B, A bytes from the low one.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Glow
    {
        public float X, Y, Radius, Depth;
        public uint Colour;
    }

    private Glow* _glows;
    private int _count, _glowRoom;
    private byte* _pixels;
    private float* _depth;
    private int _pixelRoom;
    private Matrix4x4 _clip;
    private float _radiusScale;
    private int _width, _height;
    // The picture area the glows reach, in pixels (fractions kept).
    private float _left, _bottom, _right, _top;

    /// <summary>Glows added since <see cref="Begin"/> that reach the picture (the others are not kept).</summary>
    public int Count => _count;

    /// <summary>The rectangle the glows touch, in whole pixels of the picture (rows from the bottom); empty when none does.</summary>
    public int Left { get; private set; }
    public int Bottom { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The layer's pixels over <see cref="Left"/>, <see cref="Bottom"/>, <see cref="Width"/>, <see cref="Height"/>: premultiplied RGBA bytes, rows from the bottom, after <see cref="Splat"/>.</summary>
    public byte* Pixels => _pixels;

    /// <summary>Where the caller puts the scene's depth over the same rectangle (0-1, rows from the bottom) before <see cref="Splat"/>.</summary>
    public float* Depth => _depth;

    /// <summary>
    /// Starts a frame's glows for a picture of <paramref name="width"/> by <paramref name="height"/> pixels, seen
    /// through <paramref name="viewProjection"/> (raylib's order: applied to a column vector) by a camera whose
    /// vertical field of view has the given focal length (1 / tan of half the angle).
    /// </summary>
    public void Begin(Matrix4x4 viewProjection, float focalLength, int width, int height)
    {
        _clip = viewProjection;
        _width = Math.Max(width, 1);
        _height = Math.Max(height, 1);
        // A square of side s at the distance w spans s * focal / w of the picture's half height.
        _radiusScale = 0.25f * focalLength * _height;
        _count = 0;
        _left = _bottom = float.MaxValue;
        _right = _top = float.MinValue;
        Left = Bottom = Width = Height = 0;
    }

    /// <summary>
    /// A glow whose disc is <paramref name="size"/> across (drawing space; the sign is ignored) centred on
    /// <paramref name="centre"/>, in <paramref name="colour"/> (RGBA bytes from the low one), after those
    /// added before it. One whose centre is outside the view's depth range is left out, as a GL clips a
    /// point, and so is one wholly off the picture or wholly clear.
    /// </summary>
    public void Add(Vector3 centre, float size, uint colour)
    {
        ref readonly var m = ref _clip;
        float w = m.M41 * centre.X + m.M42 * centre.Y + m.M43 * centre.Z + m.M44;
        if (!(w > 1e-6f)) return;
        float z = m.M31 * centre.X + m.M32 * centre.Y + m.M33 * centre.Z + m.M34;
        if (z < -w || z > w) return;
        float inv = 1f / w;
        float x = (m.M11 * centre.X + m.M12 * centre.Y + m.M13 * centre.Z + m.M14) * inv;
        float y = (m.M21 * centre.X + m.M22 * centre.Y + m.M23 * centre.Z + m.M24) * inv;
        float px = (x * 0.5f + 0.5f) * _width, py = (y * 0.5f + 0.5f) * _height;
        float r = MathF.Abs(size) * _radiusScale * inv;
        if (!(r > 0f) || (colour >> 24) == 0) return;
        if (px + r <= 0f || py + r <= 0f || px - r >= _width || py - r >= _height) return;
        if (_count == _glowRoom) GrowGlows();
        var g = _glows + _count++;
        g->X = px; g->Y = py; g->Radius = r; g->Depth = z * inv * 0.5f + 0.5f; g->Colour = colour;
        if (px - r < _left) _left = px - r;
        if (px + r > _right) _right = px + r;
        if (py - r < _bottom) _bottom = py - r;
        if (py + r > _top) _top = py + r;
    }

    /// <summary>
    /// Fixes the rectangle the glows touch (<see cref="Left"/> …) and makes room for its depth and pixels;
    /// false when no glow touches the picture.
    /// </summary>
    public bool Close()
    {
        if (_count == 0) return false;
        // A pixel is touched when its centre is inside a disc.
        int left = Math.Max(0, (int)MathF.Floor(_left + 0.5f)), right = Math.Min(_width, (int)MathF.Ceiling(_right - 0.5f));
        int bottom = Math.Max(0, (int)MathF.Floor(_bottom + 0.5f)), top = Math.Min(_height, (int)MathF.Ceiling(_top - 0.5f));
        if (right <= left || top <= bottom) return false;
        (Left, Bottom, Width, Height) = (left, bottom, right - left, top - bottom);
        int pixels = Width * Height;
        if (pixels > _pixelRoom)
        {
            NativeMemory.Free(_pixels);
            NativeMemory.Free(_depth);
            _pixelRoom = Math.Max(pixels, _pixelRoom * 2);
            _pixels = (byte*)NativeMemory.Alloc((nuint)_pixelRoom * 4);
            _depth = (float*)NativeMemory.Alloc((nuint)_pixelRoom * sizeof(float));
        }
        return true;
    }

    /// <summary>Clears the layer's rows <paramref name="fromRow"/> to <paramref name="toRow"/> (of the rectangle) and lays every glow on them in order.</summary>
    public void Splat(int fromRow, int toRow)
    {
        fromRow = Math.Max(fromRow, 0);
        toRow = Math.Min(toRow, Height);
        if (toRow <= fromRow) return;
        int stride = Width;
        new Span<byte>(_pixels + (long)fromRow * stride * 4, (toRow - fromRow) * stride * 4).Clear();
        float bandBottom = Bottom + fromRow, bandTop = Bottom + toRow;
        for (int i = 0; i < _count; i++)
        {
            var g = _glows + i;
            float r = g->Radius, cx = g->X, cy = g->Y;
            if (cy + r <= bandBottom || cy - r >= bandTop) continue;
            // Pixels whose centres (k + 0.5) fall inside the disc.
            int y0 = Math.Max((int)MathF.Ceiling(cy - r - 0.5f), (int)bandBottom);
            int y1 = Math.Min((int)MathF.Floor(cy + r - 0.5f), (int)bandTop - 1);
            int x0 = Math.Max((int)MathF.Ceiling(cx - r - 0.5f), Left);
            int x1 = Math.Min((int)MathF.Floor(cx + r - 0.5f), Left + Width - 1);
            if (y1 < y0 || x1 < x0) continue;
            uint c = g->Colour;
            float red = c & 0xFF, green = (c >> 8) & 0xFF, blue = (c >> 16) & 0xFF, alpha = (c >> 24) / 255f;
            float r2 = r * r, invR = 1f / r, depth = g->Depth;
            for (int y = y0; y <= y1; y++)
            {
                float dy = y + 0.5f - cy, dy2 = dy * dy;
                int row = (y - Bottom) * stride - Left;
                for (int x = x0; x <= x1; x++)
                {
                    float dx = x + 0.5f - cx, d2 = dx * dx + dy2;
                    if (d2 >= r2) continue;
                    int at = row + x;
                    if (depth > _depth[at]) continue;
                    float a = alpha * (1f - MathF.Sqrt(d2) * invR), keep = 1f - a;
                    byte* p = _pixels + at * 4;
                    p[0] = (byte)(red * a + p[0] * keep + 0.5f);
                    p[1] = (byte)(green * a + p[1] * keep + 0.5f);
                    p[2] = (byte)(blue * a + p[2] * keep + 0.5f);
                    p[3] = (byte)(255f * a + p[3] * keep + 0.5f);
                }
            }
        }
    }

    private void GrowGlows()
    {
        int room = Math.Max(1024, _glowRoom * 2);
        var bigger = (Glow*)NativeMemory.Alloc((nuint)room, (nuint)sizeof(Glow));
        if (_count > 0) Buffer.MemoryCopy(_glows, bigger, (long)room * sizeof(Glow), (long)_count * sizeof(Glow));
        NativeMemory.Free(_glows);
        _glows = bigger;
        _glowRoom = room;
    }

    public void Dispose()
    {
        NativeMemory.Free(_glows);
        NativeMemory.Free(_pixels);
        NativeMemory.Free(_depth);
        _glows = null;
        _pixels = null;
        _depth = null;
        _glowRoom = _pixelRoom = _count = 0;
    }
}
