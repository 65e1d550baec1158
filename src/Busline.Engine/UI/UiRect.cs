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

    // The last layout: good while the fields, the area it sits in and the tree above it are the same.
    private GameEngine? _cachedIn;
    private int _cachedVersion;
    private object? _source;   // the nearest canvas or rectangle above, or null for the window
    private UiCanvas? _canvas; // the nearest canvas at or above
    private bool _valid;
    private UiRectangle _parentArea, _rect;
    private Vector2 _anchorMin, _anchorMax, _pivot, _position, _size;

    /// <summary>The rectangle in canvas units.</summary>
    public UiRectangle CanvasRect => Compute(Object);

    /// <summary>The rectangle in window pixels.</summary>
    public UiRectangle ScreenRect
    {
        get
        {
            var r = CanvasRect;
            var canvas = _cachedIn != null && _cachedIn == Object.Engine && _cachedVersion == _cachedIn.HierarchyVersion ? _canvas : Object.FindInParents<UiCanvas>();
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

    /// <summary>What an object's rectangle sits in: the nearest canvas or rectangle above it, null for the window.</summary>
    private static object? SourceAbove(SceneObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.Object.Get<UiCanvas>();
            if (c != null) return c;
            var r = t.Object.Get<UiRect>();
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>This rectangle, laid out again only when its fields, its parent's area or the tree above it changed.</summary>
    private UiRectangle Cached(GameEngine engine)
    {
        if (_cachedIn != engine || _cachedVersion != engine.HierarchyVersion)
        {
            _source = SourceAbove(Object);
            _canvas = Object.FindInParents<UiCanvas>();
            _cachedIn = engine;
            _cachedVersion = engine.HierarchyVersion;
            _valid = false;
        }
        var parent = _source switch
        {
            UiCanvas c => c.Area,
            UiRect r => r.Object.Get<UiCanvas>() is { } rc ? rc.Area : r.Cached(engine),
            _ => new UiRectangle(0, 0, engine.ScreenWidth, engine.ScreenHeight),
        };
        if (_valid && parent == _parentArea && anchorMin == _anchorMin && anchorMax == _anchorMax && pivot == _pivot
            && position == _position && size == _size)
            return _rect;
        _rect = Layout(this, parent);
        _parentArea = parent;
        (_anchorMin, _anchorMax, _pivot, _position, _size) = (anchorMin, anchorMax, pivot, position, size);
        _valid = true;
        return _rect;
    }

    internal static UiRectangle Compute(SceneObject o)
    {
        var self = o.Get<UiRect>();
        var own = o.Get<UiCanvas>();
        var engine = o.Engine;
        if (own != null && engine != null) return own.Area;
        if (self != null && engine != null) return self.Cached(engine);
        var parent = ParentArea(o);
        return self == null ? parent : Layout(self, parent);
    }

    private static UiRectangle Layout(UiRect self, UiRectangle parent)
    {
        var aMin = new Vector2(parent.X + parent.Width * self.anchorMin.X, parent.Y + parent.Height * self.anchorMin.Y);
        var aMax = new Vector2(parent.X + parent.Width * self.anchorMax.X, parent.Y + parent.Height * self.anchorMax.Y);
        var size = aMax - aMin + self.size;
        var pivotAt = aMin + (aMax - aMin) * self.pivot + self.position;
        var min = pivotAt - size * self.pivot;
        return new UiRectangle(min.X, min.Y, size.X, size.Y);
    }
}
