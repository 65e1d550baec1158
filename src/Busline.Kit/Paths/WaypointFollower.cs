using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Data;

namespace Busline.Kit.Paths;

/// <summary>
/// Walks its object along a path at a walking pace while enabled, turning to face the way it walks, and
/// stops at the last point. The path is the children of <see cref="path"/> in order, or the
/// <see cref="waypoints"/> list; points are read where they are each frame. Switching the follower off
/// pauses the walk; switching it on again carries on. A looping path with no length (one point, or all in
/// one place) is walked to its point and finished with one warning; the scene check names it.
/// </summary>
public sealed class WaypointFollower : Component, ISceneCheck
{
    /// <summary>A looping path shorter than this, all the way round, has no length to walk.</summary>
    public const float LeastLoop = 1e-3f;

    public SceneObject? path;
    public SceneObject[] waypoints = Array.Empty<SceneObject>();
    /// <summary>Metres per second.</summary>
    public float speed = 1.4f;
    /// <summary>Degrees per second the walker turns towards its way.</summary>
    public float turnSpeed = 540f;
    public bool loop;

    private readonly List<Transform> _points = new();
    private int _next;

    public bool IsFinished { get; private set; }
    public int NextIndex => _next;
    public int PointCount => _points.Count;

    protected override void OnEnabled()
    {
        if (_points.Count == 0) CollectPoints();
    }

    protected override void OnFirstRun()
    {
        if (_points.Count == 0) Log.Warning($"WaypointFollower on {Object.Path} has no path points.");
    }

    private void CollectPoints()
    {
        _points.Clear();
        if (waypoints.Length > 0)
        {
            foreach (var w in waypoints) if (w != null) _points.Add(w.Transform);
        }
        else if (path != null)
        {
            for (int i = 0; i < path.Transform.ChildCount; i++) _points.Add(path.Transform.Child(i));
        }
    }

    /// <summary>Starts the path again from its first point.</summary>
    public void Restart()
    {
        CollectPoints();
        _next = 0;
        IsFinished = false;
    }

    protected override void OnFrame()
    {
        if (IsFinished || _points.Count == 0) return;
        float dt = Clock.DeltaTime;
        float budget = speed * dt;
        if (!float.IsFinite(budget)) budget = 0f;   // a broken speed stands still (the check names it)
        var pos = Transform.Position;
        var heading = Vector3.Zero;
        int passed = 0;
        while (budget > 0f && !IsFinished)
        {
            if (passed++ == _points.Count)
            {
                // A whole lap in one frame: go round only what is left of the last lap, or stop on a loop
                // that has no length at all instead of going round it for ever.
                float lap = LapLength();
                if (lap < LeastLoop)
                {
                    IsFinished = true;
                    Log.Warning($"WaypointFollower on {Object.Path} loops over a path with no length ({_points.Count} point(s) in one place); it stops there.");
                    break;
                }
                budget %= lap;
                passed = 1;
            }
            var point = _points[_next];
            var goal = point.Object.IsDestroyed ? pos : point.Position;
            var to = goal - pos;
            float d = to.Length();
            if (d > 1e-6f) heading = to / d;
            if (d > budget) { pos += to / d * budget; budget = 0f; break; }
            pos = goal;
            budget -= d;
            if (_next < _points.Count - 1) _next++;
            else if (loop) _next = 0;
            else IsFinished = true;
        }
        Transform.Position = pos;
        heading.Y = 0f;
        if (heading.LengthSquared() > 1e-8f) Face(heading, dt);
    }

    private float LapLength()
    {
        float lap = 0f;
        for (int i = 0; i < _points.Count; i++)
        {
            var a = _points[i];
            var b = _points[(i + 1) % _points.Count];
            if (!a.Object.IsDestroyed && !b.Object.IsDestroyed) lap += Vector3.Distance(a.Position, b.Position);
        }
        return lap;
    }

    public void Check(SceneCheckContext ctx)
    {
        if (!float.IsFinite(speed) || speed < 0f) ctx.Report($"speed {speed} is not a walking speed (a finite number of metres per second, 0 or more)");
        if (!loop) return;
        var saved = new List<Transform>(_points);
        CollectPoints();
        if (_points.Count > 0 && LapLength() < LeastLoop)
            ctx.Report($"loops over a path with no length ({_points.Count} point(s) in one place): it would stop at once");
        _points.Clear();
        _points.AddRange(saved);
    }

    private void Face(Vector3 dir, float dt)
    {
        float want = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        var e = Transform.EulerAngles;
        float diff = want - e.Y;
        while (diff > 180f) diff -= 360f;
        while (diff < -180f) diff += 360f;
        float step = turnSpeed * dt;
        e.Y += MathF.Abs(diff) <= step ? diff : MathF.CopySign(step, diff);
        Transform.EulerAngles = new Vector3(0f, e.Y, 0f);
    }
}
