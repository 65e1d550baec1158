using System.Numerics;
using Busline.Desktop.UiDrawing;

namespace Busline.Desktop.Tests;

/// <summary>The outline a radial fill is drawn to: a dial's slice stays on its disc, a square fills to its edges.</summary>
public class RadialFillTests
{
    [Theory]
    [InlineData(56f, 56f, 0.3f)]   // the parking meter, a third full
    [InlineData(56f, 56f, 0.999f)]
    [InlineData(80f, 40f, 0.6f)]   // a wide dial is an ellipse
    public void A_round_image_fills_a_slice_of_its_disc(float hw, float hh, float fill)
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Outline(hw, hh, fill, round: true, points);
        Assert.True(n >= 3);
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            Assert.Equal(1f, p.X * p.X / (hw * hw) + p.Y * p.Y / (hh * hh), 3);
        }
        Assert.Equal(new Vector2(0, -hh), points[0]);
        float end = fill * MathF.Tau;
        Assert.Equal(MathF.Sin(end) * hw, points[n - 1].X, 3);
        Assert.Equal(-MathF.Cos(end) * hh, points[n - 1].Y, 3);
        // Clockwise on screen: each step turns the same way.
        for (int i = 0; i + 1 < n; i++) Assert.True(points[i].X * points[i + 1].Y - points[i].Y * points[i + 1].X > 0f);
    }

    [Theory]
    [InlineData(0.5f, 4, 0f, 30f)]     // half: the top, both right-hand corners, the bottom
    [InlineData(0.125f, 2, 30f, -30f)] // an eighth of a 100 x 60 box ends on its top edge
    [InlineData(1f, 6, 0f, -30f)]
    public void A_square_image_fills_to_its_edges_through_its_corners(float fill, int pointCount, float endX, float endY)
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Outline(50f, 30f, fill, round: false, points);
        for (int i = 0; i < n; i++)
            Assert.True(MathF.Abs(MathF.Abs(points[i].X) - 50f) < 1e-3f || MathF.Abs(MathF.Abs(points[i].Y) - 30f) < 1e-3f, $"point {points[i]} is off the edge");
        Assert.Equal(pointCount, n);
        Assert.Equal(endX, points[n - 1].X, 2);
        Assert.Equal(endY, points[n - 1].Y, 2);
    }

    [Theory]
    [InlineData(56f, 56f, 66f, true)]   // corners past half the size: a disc
    [InlineData(56f, 56f, 55.6f, true)]
    [InlineData(130f, 42f, 20f, false)] // a rounded button stays a box
    [InlineData(56f, 56f, 0f, false)]
    public void Corners_of_half_the_size_or_more_make_an_image_round(float hw, float hh, float radius, bool round) =>
        Assert.Equal(round, RadialFill.IsRound(hw, hh, radius));

    [Fact]
    public void Nothing_is_drawn_for_an_empty_fill_or_an_empty_box()
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        Assert.Equal(0, RadialFill.Outline(56f, 56f, 0f, true, points));
        Assert.Equal(0, RadialFill.Outline(0f, 56f, 0.5f, false, points));
    }
}
