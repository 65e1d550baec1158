/*
 * Holds a colour as four floats and converts it to and from hex text. Parse turns a false from
 * TryParse into a FormatException, and ToHex writes eight digits with alpha last, a form TryParse
 * reads back. The arithmetic does not clamp, so channels can leave 0..1 until ToHex clamps them.
 */
using System.Globalization;

namespace Busline.Engine.Core;

/// <summary>A colour with 0..1 channels. Scene files write it as "#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)].</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Grey = new(0.5f, 0.5f, 0.5f);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Alpha is left alone, so dimming a colour keeps its opacity.
    /// </summary>
    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);

    public static bool TryParse(string s, out Rgba colour)
    {
        colour = default;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        // Digits only: HexNumber alone would also let blanks stand in for leading or trailing digits.
        for (int i = 1; i < s.Length; i++) if (!char.IsAsciiHexDigit(s[i])) return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha: shift them up a byte and append FF (opaque), so 336699
        // becomes 336699FF and both lengths unpack alike.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        colour = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Rgba Parse(string s) => TryParse(s, out var c) ? c : throw new FormatException($"'{s}' is not a colour (#RRGGBB or #RRGGBBAA).");

    public string ToHex() => $"#{B2(R)}{B2(G)}{B2(B)}{B2(A)}";
    /// <summary>
    /// Halves round to even: 0.5 gives 127.5, then 128, written 80.
    /// </summary>
    private static string B2(float f) => ((int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}
