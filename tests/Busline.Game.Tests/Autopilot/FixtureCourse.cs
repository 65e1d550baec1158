using System.Numerics;
using Busline.Game.Autopilot;

namespace Busline.Game.Tests.Autopilot;

/// <summary>
/// A plan over open ground: a straight with a stand, a right-hand bend, a straight, a left-hand bend and a
/// final stand. The first stand holds the bus for a second, the last one ends the course.
/// </summary>
internal sealed class FixtureCourse : ICoursePlan
{
    private readonly List<CoursePoint> _points = new();
    private readonly Func<Vector3> _busAt;
    private readonly Func<float> _clock;
    private readonly float _start;
    private float _heldSince = -1f;

    public readonly List<(int Index, float Miss)> Stands = new();
    public int FirstStand { get; }
    public int LastStand { get; }

    public FixtureCourse(Vector3 start, Func<Vector3> busAt, Func<float> clock, float radius1 = 16f, float radius2 = 14f)
    {
        _busAt = busAt;
        _clock = clock;
        _start = clock();
        var p = start;
        for (int i = 0; i <= 5; i++) _points.Add(new CoursePoint(p + new Vector3(0, 0, i * 10f)));
        FirstStand = _points.Count;
        _points.Add(new CoursePoint(p + new Vector3(0, 0, 58f), Stop: true));
        p += new Vector3(0, 0, 66f);
        _points.Add(new CoursePoint(p));
        Arc(ref p, new Vector3(radius1, 0, 0), 0f, right: true, radius1);
        for (int i = 1; i <= 5; i++) _points.Add(new CoursePoint(p + new Vector3(i * 10f, 0, 0)));
        p += new Vector3(50f, 0, 0);
        Arc(ref p, new Vector3(0, 0, radius2), MathF.PI / 2f, right: false, radius2);
        for (int i = 1; i <= 3; i++) _points.Add(new CoursePoint(p + new Vector3(0, 0, i * 10f)));
        LastStand = _points.Count;
        _points.Add(new CoursePoint(p + new Vector3(0, 0, 40f), Stop: true));
    }

    /// <summary>A quarter circle from p about centre p + toCentre, in 3 m steps, ending at the new p.</summary>
    private void Arc(ref Vector3 p, Vector3 toCentre, float heading, bool right, float radius)
    {
        var c = p + toCentre;
        int steps = (int)MathF.Ceiling(radius * MathF.PI / 2f / 3f);
        for (int i = 1; i <= steps; i++)
        {
            float turned = MathF.PI / 2f * i / steps;
            float h = heading + (right ? turned : -turned);
            // heading h: forward (sin h, cos h); the centre lies to the side we turn to
            var side = right ? new Vector3(MathF.Cos(h), 0, -MathF.Sin(h)) : new Vector3(-MathF.Cos(h), 0, MathF.Sin(h));
            _points.Add(new CoursePoint(c - side * radius));
        }
        p = _points[^1].Position;
    }

    public IReadOnlyList<CoursePoint> Points => _points;
    public CourseOutcome Outcome { get; private set; }
    public float ElapsedCourseTime => _clock() - _start;

    public CourseAction Act(int standingAt)
    {
        if (standingAt < 0) return CourseAction.Drive;
        if (Stands.Count == 0 || Stands[^1].Index != standingAt)
        {
            var at = _busAt();
            var want = _points[standingAt].Position;
            Stands.Add((standingAt, Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(want.X, want.Z))));
            _heldSince = _clock();
        }
        if (standingAt == LastStand) { Outcome = CourseOutcome.Complete; return CourseAction.Hold; }
        return _clock() - _heldSince < 1f ? CourseAction.Hold : CourseAction.Drive;
    }
}
