using Busline.Engine.Data;
using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Game.Objectives;

/// <summary>
/// The route a career level means the bus to take: points along the right-hand lane in driving order, and
/// the stops it serves on the way, in the order they are served. Each stop sits on the route. The small map
/// draws it, the next-stop distance is measured along it, and the autopilot drives it.
/// </summary>
public sealed class RoutePath : Component, ISceneCheck
{
    /// <summary>How far from the route a stop may stand and still count as on it, metres.</summary>
    public const float OnRoute = 3f;

    public Vector3[] points = Array.Empty<Vector3>();
    public SceneObject[] stops = Array.Empty<SceneObject>();

    private float[]? _s;
    private int[]? _stopIndex;

    /// <summary>Distance along the route of each point, metres.</summary>
    public float DistanceAt(int index)
    {
        Measure();
        return _s![index];
    }

    public float Length => points.Length == 0 ? 0f : DistanceAt(points.Length - 1);

    /// <summary>The route point each stop stands on, in stop order (the nearest point after the previous stop's).</summary>
    public int StopPoint(int stop)
    {
        Measure();
        return _stopIndex![stop];
    }

    /// <summary>Distance along the route of the point nearest to p, searching forwards from point <paramref name="from"/>.</summary>
    public float Project(Vector3 p, ref int from)
    {
        Measure();
        if (points.Length < 2) return 0f;
        var q = new Vector2(p.X, p.Z);
        float best = float.MaxValue, bestS = 0f;
        int bestSeg = from;
        int lo = Math.Max(0, from - 2), hi = Math.Min(points.Length - 2, from + 12);
        for (int i = lo; i <= hi; i++)
        {
            var a = new Vector2(points[i].X, points[i].Z);
            var ab = new Vector2(points[i + 1].X, points[i + 1].Z) - a;
            float len2 = ab.LengthSquared();
            float u = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(q, a + ab * u);
            if (d < best)
            {
                best = d;
                bestSeg = i;
                bestS = _s![i] + MathF.Sqrt(len2) * u;
            }
        }
        from = bestSeg;
        return bestS;
    }

    private void Measure()
    {
        if (_s != null && _s.Length == points.Length) return;
        _s = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
            _s[i] = _s[i - 1] + Vector2.Distance(new Vector2(points[i - 1].X, points[i - 1].Z), new Vector2(points[i].X, points[i].Z));
        _stopIndex = new int[stops.Length];
        int after = 0;
        for (int k = 0; k < stops.Length; k++)
        {
            int best = after;
            float bestD = float.MaxValue;
            if (stops[k] != null)
            {
                var at = stops[k].Transform.Position;
                for (int i = after; i < points.Length; i++)
                {
                    float d = Vector2.DistanceSquared(new Vector2(points[i].X, points[i].Z), new Vector2(at.X, at.Z));
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
            _stopIndex[k] = best;
            after = best;
        }
    }

    public void Check(SceneCheckContext ctx)
    {
        if (points.Length < 2) { ctx.Report("needs at least two points"); return; }
        if (stops.Length == 0) ctx.Report("needs the stops it serves");
        _s = null;
        for (int k = 0; k < stops.Length; k++)
        {
            if (stops[k] == null) { ctx.Report($"stop {k + 1} is not set"); continue; }
            var at = stops[k].Transform.Position;
            var on = points[StopPoint(k)];
            float miss = Vector2.Distance(new Vector2(on.X, on.Z), new Vector2(at.X, at.Z));
            if (miss > OnRoute) ctx.Report($"stop {k + 1} ({stops[k].Name}) is {miss:0.0} m from the route");
        }
    }
}
