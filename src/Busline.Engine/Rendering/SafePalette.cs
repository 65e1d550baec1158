using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>
/// The palette for players who cannot tell red from green: strong greens turn blue and strong reds turn
/// orange, keeping their lightness, so "go" and "stop" still look different. Soft colours (grass, brick,
/// skin) are left as they are.
/// </summary>
public static class SafePalette
{
    private const float Strong = 0.55f, Bright = 0.3f;
    private const float GreenFrom = 80f, GreenTo = 165f, RedBelow = 15f, RedAbove = 335f;
    private const float GreenBecomes = 205f, RedBecomes = 30f;

    public static Rgba Map(Rgba c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        if (!(max >= Bright) || max - min < Strong * max) return c;
        float hue = Hue(c, max, min);
        float to;
        if (hue >= GreenFrom && hue <= GreenTo) to = GreenBecomes;
        else if (hue <= RedBelow || hue >= RedAbove) to = RedBecomes;
        else return c;
        return FromHsv(to, (max - min) / max, max, c.A);
    }

    private static float Hue(Rgba c, float max, float min)
    {
        float d = max - min;
        float h = max == c.R ? (c.G - c.B) / d % 6f : max == c.G ? (c.B - c.R) / d + 2f : (c.R - c.G) / d + 4f;
        h *= 60f;
        return h < 0f ? h + 360f : h;
    }

    private static Rgba FromHsv(float h, float s, float v, float a)
    {
        float c = v * s, x = c * (1f - MathF.Abs(h / 60f % 2f - 1f)), m = v - c;
        var (r, g, b) = (int)(h / 60f) switch
        {
            0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new Rgba(r + m, g + m, b + m, a);
    }
}
