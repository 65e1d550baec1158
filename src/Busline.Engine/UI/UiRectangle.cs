/*
 * Immutable rectangle value used for layout and hit tests.
 */
using System.Numerics;

namespace Busline.Engine.UI;

/// <summary>An axis-aligned rectangle, origin top left, y down.</summary>
public readonly record struct UiRectangle(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>
    /// Edges count as inside, so two touching rectangles both contain a point on their shared edge.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Scales position as well as size, about the origin.
    /// </summary>
    public UiRectangle Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);
}
