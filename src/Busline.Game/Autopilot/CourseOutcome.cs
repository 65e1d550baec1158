/*
 * Tells the autopilot's loop to keep driving (Running) or stop.
 */
namespace Busline.Game.Autopilot;

public enum CourseOutcome
{
    Running,
    Complete,
    Failed,
}
