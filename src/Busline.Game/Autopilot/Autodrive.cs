using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Game.Autopilot;

/// <summary>How an autopilot drive ended.</summary>
public readonly record struct AutodriveResult(CourseOutcome Outcome, bool TimedOut, string Message, float GameSeconds, float CourseSeconds)
{
    public bool Ok => Outcome == CourseOutcome.Complete;
}

/// <summary>
/// Runs frames with the autopilot at the controls until the course is complete, failed, or the given
/// seconds of game time have passed. Taps go through the real pointer: press, one frame, release, one frame.
/// </summary>
public static class Autodrive
{
    public static AutodriveResult Run(GameEngine engine, ICoursePlan plan, Action frame, float frameTime, float seconds) =>
        Run(engine, new CoursePilot(engine, plan), frame, frameTime, seconds);

    public static AutodriveResult Run(GameEngine engine, CoursePilot pilot, Action frame, float frameTime, float seconds)
    {
        var plan = pilot.Plan;
        double start = engine.Clock.Time;
        int frames = 0, limit = (int)MathF.Ceiling(seconds / frameTime);
        try
        {
            while (true)
            {
                if (plan.Outcome != CourseOutcome.Running) return Result(plan, pilot, engine, start, false);
                if (pilot.Trouble != null) return new AutodriveResult(CourseOutcome.Failed, false, pilot.Trouble, Seconds(engine, start), plan.ElapsedCourseTime);
                if (frames >= limit) return Result(plan, pilot, engine, start, true);
                var tap = pilot.Update(frameTime);
                if (tap != null && tap.ActiveInHierarchy)
                {
                    Tap(engine, frame, engine.Ui.CenterOf(tap));
                    frames += 2;
                }
                else
                {
                    frame();
                    frames++;
                }
            }
        }
        finally
        {
            // the scene may have changed under the pilot (a failed route loads another scene)
            try { pilot.Release(); } catch (InvalidOperationException) { }
        }
    }

    public static void Tap(GameEngine engine, Action frame, Vector2 at)
    {
        engine.Input.MovePointer(at);
        engine.Input.PointerDown(at);
        frame();
        engine.Input.PointerUp(at);
        frame();
    }

    private static float Seconds(GameEngine engine, double start) => (float)(engine.Clock.Time - start);

    private static AutodriveResult Result(ICoursePlan plan, CoursePilot pilot, GameEngine engine, double start, bool timedOut)
    {
        var outcome = timedOut && plan.Outcome == CourseOutcome.Running ? CourseOutcome.Failed : plan.Outcome;
        string message = outcome switch
        {
            CourseOutcome.Complete => "complete",
            _ when timedOut => $"not finished after {Seconds(engine, start):0} s of game time",
            _ => "the level failed",
        };
        return new AutodriveResult(outcome, timedOut, message, Seconds(engine, start), plan.ElapsedCourseTime);
    }
}
