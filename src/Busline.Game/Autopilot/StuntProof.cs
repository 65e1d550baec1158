using System.Globalization;
using System.Text;
using Busline.Engine.Hosting;
using Busline.Engine.Prefs;
using Busline.Game.Foundation;
using Busline.Game.LevelPlay;
using Busline.Game.Objectives;
using Busline.Game.Vehicle;

namespace Busline.Game.Autopilot;

/// <summary>One stunt course driven by one bus under the autopilot: how it ended, the level time left, the score against the target.</summary>
public readonly record struct StuntRun(int Level, int Bus, bool Ok, string Message, float LevelTime, float TimeLeft, int Score, int Target, int Balls)
{
    public int ScoreMargin => Score - Target;
}

/// <summary>
/// Proves the stunt courses: each level with each bus from a fresh store, the autopilot at the controls,
/// the level's own clock and target, real physics. The margins say how much time and how many points were
/// to spare, so a level author sees at once whether a change made a course impossible or too easy.
/// </summary>
public static class StuntProof
{
    public const float FrameTime = ProofLevel.FrameTime;

    public static StuntRun Drive(int level, int bus, string? contentRoot = null, float seconds = 900f)
    {
        using var host = ProofLevel.Start(GameMode.Free, level, bus, contentRoot);
        var plan = StuntCourse.For(host.Engine, out var why);
        var controller = host.Engine.FindOfType<GameplayFreeModeScript>();
        if (plan == null || controller == null) return new StuntRun(level, bus, false, why ?? "no course plan", 0f, 0f, 0, 0, 0);
        float levelTime = controller.LevelTime;
        var result = Autodrive.Run(host.Engine, plan, () => host.Step(), FrameTime, seconds);
        string message = result.Ok ? result.Message : Why(host, plan, result.Message);
        return new StuntRun(level, bus, result.Ok, message, levelTime, levelTime - plan.ElapsedCourseTime, plan.Score, plan.Target, plan.Balls);
    }

    /// <summary>A failure said in the course's terms: into a fail volume, or short of the target, and where the bus was.</summary>
    private static string Why(HeadlessHost host, StuntCourse plan, string message)
    {
        var at = host.Engine.FindOfType<VehicleManager>()?.m_currentVehicle?.Transform.Position;
        string where = at is { } p ? string.Create(CultureInfo.InvariantCulture, $" at ({p.X:0}, {p.Y:0}, {p.Z:0})") : "";
        if (host.Logged(StuntNames.FailLog)) return "went into a fail volume" + where;
        if (plan.Score < plan.Target) return $"{message}{where} with {plan.Score} of {plan.Target} points";
        return message + where;
    }

    /// <summary>The table: one row a course, one column a bus, the level time left and the points over the target.</summary>
    public static string Table(IReadOnlyList<StuntRun> runs, int levels, int buses)
    {
        var sb = new StringBuilder();
        sb.Append("course         time target");
        for (int b = 1; b <= buses; b++) sb.Append(CultureInfo.InvariantCulture, $"   bus {b}      ");
        sb.AppendLine();
        for (int l = 1; l <= levels; l++)
        {
            StuntRun? any = null;
            var row = new StringBuilder();
            for (int b = 1; b <= buses; b++)
            {
                StuntRun? r = null;
                foreach (var x in runs) if (x.Level == l && x.Bus == b) r = x;
                if (r is not { } run) { row.Append("   -          "); continue; }
                any = run;
                row.Append(run.Ok
                    ? string.Create(CultureInfo.InvariantCulture, $"  {run.TimeLeft,4:0} s {run.ScoreMargin,3:+0;-0;+0} pt")
                    : "  FAILED      ");
            }
            if (any is not { } first) continue;
            sb.Append(CultureInfo.InvariantCulture, $"LevelStunt{l,-3} {first.LevelTime,4:0} s {first.Target,3}/{first.Balls * GetPoints.PointsPerBall,-3}");
            sb.Append(row);
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
