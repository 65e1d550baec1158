using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Engine.UI;

/// <summary>
/// A rectangle placed inside its parent's rectangle (or the canvas). Anchors are fractions of the parent,
/// (0,0) its top left and (1,1) its bottom right; <see cref="size"/> adds to the anchored span and
/// <see cref="position"/> moves the pivot from its anchored place, all in canvas units.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 position;
    public Vector2 size = new(100f, 100f);

    /// <summary>The rectangle in canvas units.</summary>
    public UiRectangle CanvasRect => Compute(Object);

    /// <summary>The rectangle in window pixels.</summary>
    public UiRectangle ScreenRect
    {
        get
        {
            var canvas = Object.FindInParents<UiCanvas>();
            var r = CanvasRect;
            return canvas == null ? r : r.Scaled(canvas.Scale);
        }
    }

    /// <summary>Corners in window pixels: bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = ScreenRect;
        corners[0] = new Vector2(r.X, r.Bottom);
        corners[1] = new Vector2(r.X, r.Y);
        corners[2] = new Vector2(r.Right, r.Y);
        corners[3] = new Vector2(r.Right, r.Bottom);
    }

    private static UiRectangle ParentArea(SceneObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            var r = t.Object.Get<UiRect>();
            if (r != null) return Compute(t.Object);
            var c = t.Object.Get<UiCanvas>();
            if (c != null) return c.Area;
        }
        return new UiRectangle(0, 0, o.Engine?.ScreenWidth ?? 1280, o.Engine?.ScreenHeight ?? 720);
    }

    internal static UiRectangle Compute(SceneObject o)
    {
        var self = o.Get<UiRect>();
        var own = o.Get<UiCanvas>();
        if (own != null && o.Engine != null) return own.Area;
        var parent = ParentArea(o);
        if (self == null) return parent;
        var aMin = new Vector2(parent.X + parent.Width * self.anchorMin.X, parent.Y + parent.Height * self.anchorMin.Y);
        var aMax = new Vector2(parent.X + parent.Width * self.anchorMax.X, parent.Y + parent.Height * self.anchorMax.Y);
        var size = aMax - aMin + self.size;
        var pivotAt = aMin + (aMax - aMin) * self.pivot + self.position;
        var min = pivotAt - size * self.pivot;
        return new UiRectangle(min.X, min.Y, size.X, size.Y);
    }
}
