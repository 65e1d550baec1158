/*
 * Maps sample colours through SafePalette and checks that strong reds and greens land on a fixed
 * hue while the rest come back unchanged.
 */
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Engine.Tests;

/// <summary>The colour-blind palette: strong reds and greens move apart into orange and blue; soft colours stay.</summary>
public class SafePaletteTests
{
    /// <summary>
    /// Hue in degrees, with the largest channel choosing the sector: #34A853 is 52, 168, 83, so (83
    /// - 52) / 116 + 2 = 2.27, or about 136. Greys have d = 0 and no usable hue, so pass only
    /// saturated colours.
    /// </summary>
    private static float Hue(Rgba c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), d = max - min;
        float h = max == c.R ? (c.G - c.B) / d % 6f : max == c.G ? (c.B - c.R) / d + 2f : (c.R - c.G) / d + 4f;
        h *= 60f;
        // A red with more blue than green comes out negative and is wrapped into 0 to 360.
        return h < 0 ? h + 360f : h;
    }

    [Theory]
    [InlineData("#34A853", 205f)] // the screens' green
    [InlineData("#2FA84F", 205f)]
    [InlineData("#D6453D", 30f)]  // the screens' red
    [InlineData("#D02020", 30f)]
    [InlineData("#FF4A30", 30f)]
    public void Strong_greens_turn_blue_and_strong_reds_orange_keeping_lightness_and_alpha(string hex, float hue)
    {
        var c = Rgba.Parse(hex).WithAlpha(0.6f);
        var m = SafePalette.Map(c);
        Assert.Equal(hue, Hue(m), 1);
        // Lightness here means the largest channel, compared to three decimals.
        Assert.Equal(MathF.Max(c.R, MathF.Max(c.G, c.B)), MathF.Max(m.R, MathF.Max(m.G, m.B)), 3);
        Assert.Equal(0.6f, m.A);
    }

    [Theory]
    [InlineData("#6E9A52")] // grass
    [InlineData("#F6C431")] // yellow
    [InlineData("#2F7FD8")] // blue
    [InlineData("#FFFFFF")]
    [InlineData("#5A6478")] // grey
    [InlineData("#101010")]
    [InlineData("#A87848")] // brick
    public void Soft_and_other_colours_are_left_alone(string hex)
    {
        var c = Rgba.Parse(hex);
        Assert.Equal(c, SafePalette.Map(c));
    }
}
