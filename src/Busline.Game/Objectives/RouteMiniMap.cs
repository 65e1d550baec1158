using System.Globalization;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.LevelPlay;

namespace Busline.Game.Objectives;

/// <summary>
/// The small map in the corner of a career level: north up, the streets around the bus, the route still to
/// drive, the next stop and the bus marker pointing where the bus points; under it "Next: &lt;stop&gt; 150 m",
/// measured along the route. It shows only while the level is being driven (not behind a dialog).
/// </summary>
public sealed class RouteMiniMap : Component, IOverlaySource
{
    public RoutePath? route;
    /// <summary>The bus marker (<see cref="CarPointerScript"/>): where the bus is and where it points.</summary>
    public SceneObject? marker;
    /// <summary>Streets as pairs of points along their middles; the first point's y is the street's width.</summary>
    public Vector3[] streets = Array.Empty<Vector3>();
    /// <summary>Metres of town across the map.</summary>
    public float span = 320f;
    /// <summary>Size of the map in canvas units at a 1280x720 window; top-right corner, below the banner.</summary>
    public float size = 230f;
    public float marginTop = 60f;
    public float marginRight = 12f;
    /// <summary>Filled with the next-stop line while the level runs, when set.</summary>
    public UiText? nextStopText;

    private int _seg;
    private int _next = -1;
    private float _distance;
    private string _line = "";

    /// <summary>The stop the bus heads for (index into the route's stops), or -1 when none is left.</summary>
    public int NextStop => _next;
    public float NextStopDistance => _distance;
    public string NextStopLine => _line;

    protected override void OnEnabled() => Engine.Ui.AddOverlaySource(this);
    protected override void OnDisabled() => Engine.Ui.RemoveOverlaySource(this);
    protected override void OnDestroyed() => Engine.Ui.RemoveOverlaySource(this);

    protected override void OnFrame()
    {
        if (route == null || marker == null) return;
        int next = -1;
        for (int k = 0; k < route.stops.Length; k++)
        {
            var s = route.stops[k];
            if (s != null && !s.IsDestroyed && s.ActiveInHierarchy) { next = k; break; }
        }
        float along = route.Project(marker.Transform.Position, ref _seg);
        float distance = next < 0 ? 0f : MathF.Max(0f, route.DistanceAt(route.StopPoint(next)) - along);
        // a figure that reads calmly: to the nearest 10 m
        float shown = MathF.Round(distance / 10f) * 10f;
        if (next != _next || shown != _distance)
        {
            _next = next;
            _distance = shown;
            _line = next < 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"Next: {route.stops[next].Name} {shown:0} m");
            if (nextStopText != null) nextStopText.text = _line;
        }
    }

    private bool Showing =>
        route != null && marker != null && GameplayScript.isGameStarted && !GameplayScript.isGameComplete
        && Clock.TimeScale > 0f && IsActiveAndEnabled;

    public void Emit(List<OverlayItem> into, int screenWidth, int screenHeight)
    {
        if (!Showing) return;
        float scale = MathF.Min(screenWidth / 1280f, screenHeight / 720f);
        float side = size * scale;
        var box = new UiRectangle(screenWidth - (marginRight * scale) - side, marginTop * scale, side, side);
        into.Add(new OverlayItem(OverlayItemKind.Panel, Grow(box, 4f * scale), new Rgba(0.08f, 0.1f, 0.14f, 0.78f), CornerRadius: 10f * scale));
        into.Add(new OverlayItem(OverlayItemKind.Panel, box, new Rgba(0.42f, 0.56f, 0.38f, 0.92f), CornerRadius: 6f * scale));

        var centre = marker!.Transform.Position;
        float ppm = side / span;
        Vector2 ToMap(Vector3 w) => new(box.X + side / 2f + (w.X - centre.X) * ppm, box.Y + side / 2f - (w.Z - centre.Z) * ppm);

        var road = new Rgba(0.86f, 0.86f, 0.82f, 1f);
        for (int i = 0; i + 1 < streets.Length; i += 2)
        {
            var a = ToMap(streets[i]);
            var b = ToMap(streets[i + 1]);
            float w = MathF.Max(2f, streets[i].Y * ppm);
            Segment(into, box, a, b, w, road);
        }

        var r = route!;
        int last = _next < 0 ? -1 : r.StopPoint(_next);
        var routeColour = new Rgba(0.16f, 0.45f, 0.95f, 1f);
        for (int i = Math.Max(0, _seg); i < r.points.Length - 1 && (last < 0 || i < last); i++)
            Segment(into, box, ToMap(r.points[i]), ToMap(r.points[i + 1]), MathF.Max(3f, 3.5f * scale), routeColour);

        if (_next >= 0)
        {
            var stop = ToMap(r.stops[_next].Transform.Position);
            stop = Vector2.Clamp(stop, new Vector2(box.X + 8f, box.Y + 8f), new Vector2(box.X + side - 8f, box.Y + side - 8f));
            float d = 14f * scale;
            into.Add(new OverlayItem(OverlayItemKind.Panel, new UiRectangle(stop.X - d / 2f, stop.Y - d / 2f, d, d), new Rgba(1f, 0.78f, 0.1f, 1f), CornerRadius: d / 2f));
            into.Add(new OverlayItem(OverlayItemKind.Ring, new UiRectangle(stop.X - d, stop.Y - d, 2f * d, 2f * d), new Rgba(1f, 0.78f, 0.1f, 0.9f)));
        }

        // the bus: a red dot with a white nose where it points
        var at = ToMap(centre);
        float yaw = marker.Transform.EulerAngles.Y * MathF.PI / 180f;
        var nose = at + new Vector2(MathF.Sin(yaw), -MathF.Cos(yaw)) * 9f * scale;
        float bus = 14f * scale, tip = 7f * scale;
        into.Add(new OverlayItem(OverlayItemKind.Panel, new UiRectangle(at.X - bus / 2f, at.Y - bus / 2f, bus, bus), new Rgba(0.9f, 0.15f, 0.12f, 1f), CornerRadius: bus / 2f));
        into.Add(new OverlayItem(OverlayItemKind.Panel, new UiRectangle(nose.X - tip / 2f, nose.Y - tip / 2f, tip, tip), Rgba.White, CornerRadius: tip / 2f));

        if (_line.Length > 0)
        {
            // Under the map, its right edge with the map's; a long stop name widens it to the left, so the
            // distance at the end of the line is never cut off.
            float width = MathF.Max(side + 8f * scale, LabelWidth(_line.Length, LabelFontSize * scale));
            var label = new UiRectangle(box.X + side + 4f * scale - width, box.Y + side + 6f * scale, width, 30f * scale);
            into.Add(new OverlayItem(OverlayItemKind.Panel, label, new Rgba(0.08f, 0.1f, 0.14f, 0.78f), CornerRadius: 8f * scale));
            into.Add(new OverlayItem(OverlayItemKind.Text, label, Rgba.White, _line, LabelFontSize * scale));
        }
    }

    public const float LabelFontSize = 18f;

    /// <summary>
    /// Room for a line of the label's font: 0.62 em a letter (more than the UI font's capitals and figures
    /// need on average) and a margin each side.
    /// </summary>
    public static float LabelWidth(int letters, float fontSize) => letters * 0.62f * fontSize + fontSize * 1.4f;

    private static UiRectangle Grow(UiRectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    /// <summary>A line drawn as a row of squares, cut to the map.</summary>
    private static void Segment(List<OverlayItem> into, UiRectangle box, Vector2 a, Vector2 b, float width, Rgba colour)
    {
        if (!Clip(box, ref a, ref b)) return;
        var d = b - a;
        float len = d.Length();
        if (MathF.Abs(d.X) < 0.5f || MathF.Abs(d.Y) < 0.5f)
        {
            // straight along an axis: one panel
            float x0 = MathF.Min(a.X, b.X) - width / 2f, y0 = MathF.Min(a.Y, b.Y) - width / 2f;
            into.Add(new OverlayItem(OverlayItemKind.Panel, new UiRectangle(x0, y0, MathF.Abs(d.X) + width, MathF.Abs(d.Y) + width), colour));
            return;
        }
        int n = Math.Max(1, (int)MathF.Ceiling(len / (width * 0.6f)));
        for (int i = 0; i <= n; i++)
        {
            var p = a + d * (i / (float)n);
            into.Add(new OverlayItem(OverlayItemKind.Panel, new UiRectangle(p.X - width / 2f, p.Y - width / 2f, width, width), colour, CornerRadius: width / 2f));
        }
    }

    /// <summary>Cuts the segment to the rectangle (Liang–Barsky); false when nothing of it is inside.</summary>
    private static bool Clip(UiRectangle box, ref Vector2 a, ref Vector2 b)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        ReadOnlySpan<float> p = stackalloc float[] { -d.X, d.X, -d.Y, d.Y };
        ReadOnlySpan<float> q = stackalloc float[] { a.X - box.X, box.X + box.Width - a.X, a.Y - box.Y, box.Y + box.Height - a.Y };
        for (int i = 0; i < 4; i++)
        {
            if (MathF.Abs(p[i]) < 1e-6f) { if (q[i] < 0f) return false; continue; }
            float t = q[i] / p[i];
            if (p[i] < 0f) { if (t > t1) return false; if (t > t0) t0 = t; }
            else { if (t < t0) return false; if (t < t1) t1 = t; }
        }
        var start = a + d * t0;
        b = a + d * t1;
        a = start;
        return true;
    }
}
