using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Kit.Paths;

/// <summary>
/// Walks its object along a path at a walking pace while enabled, turning to face the way it walks, and
/// stops at the last point. The path is the children of <see cref="path"/> in order, or the
/// <see cref="waypoints"/> list; points are read where they are each frame. Switching the follower off
/// pauses the walk; switching it on again carries on.
/// </summary>
public sealed class WaypointFollower : Component
{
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
        var pos = Transform.Position;
        var heading = Vector3.Zero;
        while (budget > 0f && !IsFinished)
        {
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
