using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>Conversions between the engine's colours and vectors and raylib's, including the mirror into drawing space.</summary>
public static class ColourMath
{
    /// <summary>
    /// Every colour drawn goes through <see cref="SafePalette"/> while this is on; the window sets it from its
    /// engine before each frame is drawn (one window per program).
    /// </summary>
    public static bool SafeColours { get; set; }

    public static Color ToColor(Rgba c) => Bytes(SafeColours ? SafePalette.Map(c) : c);

    private static Color Bytes(Rgba c)
    {
        var v = Vector4.Clamp(new Vector4(c.R, c.G, c.B, c.A), Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return new Color((byte)v.X, (byte)v.Y, (byte)v.Z, (byte)v.W);
    }

    /// <summary>The colour as one number, R in the low byte, as vertex colours and the particle layer keep it.</summary>
    public static uint Pack(Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    public static Color ToColor(Rgba c, float alpha) => ToColor(c.WithAlpha(c.A * alpha));

    public static Rgba Multiply(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    /// <summary>
    /// The engine is left-handed (+X right, +Y up, +Z forward); raylib's GL space is right-handed. Mirroring X
    /// maps one onto the other so that right stays right on screen.
    /// </summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 ToDrawing(Vector3 v) => new(-v.X, v.Y, v.Z);
}
