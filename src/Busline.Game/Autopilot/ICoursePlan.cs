using Busline.Engine.Core;

namespace Busline.Game.Autopilot;

/// <summary>
/// What the autopilot is to drive: a road of points, and what to do on the way. The autopilot steers and
/// works the pedals itself; the plan says where the bus must stand still, what to tap there (a dialog's
/// button, a door button) and when the course is over. Career routes and stunt courses are plans.
/// </summary>
public interface ICoursePlan
{
    /// <summary>The road in driving order, at road height. Points flagged <see cref="CoursePoint.Stop"/> are stands.</summary>
    IReadOnlyList<CoursePoint> Points { get; }

    /// <summary>
    /// Asked once a frame before the bus is driven. <paramref name="standingAt"/> is the index of the stand
    /// point the bus is standing at, or -1 while it is on its way to the next one.
    /// </summary>
    CourseAction Act(int standingAt);

    /// <summary>Running, or how the course ended.</summary>
    CourseOutcome Outcome { get; }

    /// <summary>Seconds of the course's own clock used so far (the level time spent), for margins.</summary>
    float ElapsedCourseTime { get; }
}
