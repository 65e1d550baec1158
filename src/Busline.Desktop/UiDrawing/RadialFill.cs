using System.Numerics;

namespace Busline.Desktop.UiDrawing;

/// <summary>
/// The outline of a radial fill, clockwise from the top, as offsets from the image's centre (screen axes,
/// y down). A square image fills out to its edges, with a point at every corner the fill passes so the cut
/// is exact; a round one (corners rounded to half its size or more, a meter or a dial) fills out to its
/// ellipse, so a part-filled dial is a slice of the same disc that a full one draws.
/// </summary>
public static class RadialFill
{
    /// <summary>Points on a round outline for a full turn; a part turn uses its share, two at least.</summary>
    public const int RoundSteps = 48;

    /// <summary>Room <see cref="Outline"/> needs for any fill.</summary>
    public const int MaxPoints = RoundSteps + 1;

    public static bool IsRound(float halfWidth, float halfHeight, float cornerRadius) =>
        cornerRadius >= MathF.Min(halfWidth, halfHeight) - 0.5f;

    /// <summary>Writes the outline for a fill of 0..1 into <paramref name="points"/>; returns how many.</summary>
    public static int Outline(float halfWidth, float halfHeight, float fill, bool round, Span<Vector2> points)
    {
        if (halfWidth <= 0 || halfHeight <= 0 || fill <= 0f) return 0;
        float end = MathF.Min(fill, 1f) * MathF.Tau;
        int n = 0;
        if (round)
        {
            int steps = Math.Max(2, (int)MathF.Ceiling(RoundSteps * MathF.Min(fill, 1f)));
            for (int i = 0; i <= steps; i++)
            {
                float a = end * i / steps;
                points[n++] = new Vector2(MathF.Sin(a) * halfWidth, -MathF.Cos(a) * halfHeight);
            }
            return n;
        }
        float corner = MathF.Atan2(halfWidth, halfHeight);
        ReadOnlySpan<float> breaks = [0f, corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        for (int i = 0; i < breaks.Length && breaks[i] < end; i++) points[n++] = Edge(breaks[i]);
        points[n++] = Edge(end);
        return n;

        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float tx = MathF.Abs(d.X) > 1e-6f ? halfWidth / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-6f ? halfHeight / MathF.Abs(d.Y) : float.MaxValue;
            return d * MathF.Min(tx, ty);
        }
    }
}
