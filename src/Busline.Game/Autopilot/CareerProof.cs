using System.Globalization;
using System.Text;
using Busline.Engine.Hosting;
using Busline.Engine.Prefs;
using Busline.Game.Foundation;
using Busline.Game.LevelPlay;

namespace Busline.Game.Autopilot;

/// <summary>One drive of the proof: a career level with one bus, from a fresh store where it is the highest unlocked level.</summary>
public readonly record struct ProofDrive(int Level, int Bus, bool Ok, string Message, float LevelTime, float Used)
{
    /// <summary>Seconds of level time to spare at the finish.</summary>
    public float Margin => LevelTime - Used;
    public float Share => LevelTime > 0f ? Margin / LevelTime : 0f;
}

/// <summary>
/// Drives every career level with every bus under the autopilot, headless with real physics, and tells how
/// much of each level's time is left at the finish. A level author runs it (through `busline check`) to see
/// at once whether a change made a level impossible for some bus, or too easy.
/// </summary>
public static class CareerProof
{
    public const float FrameTime = ProofLevel.FrameTime;

    public static ProofDrive Drive(int level, int bus, string? contentRoot = null, float seconds = 900f)
    {
        using var host = ProofLevel.Start(GameMode.Career, level, bus, contentRoot, prefs => prefs.SetInt(PrefKeys.TotalLevels, level));
        var controller = host.Engine.FindOfType<GameplayScript>();
        var plan = CoursePlans.For(host.Engine, out var why);
        if (plan == null || controller == null) return new ProofDrive(level, bus, false, why, 0f, 0f);
        float levelTime = controller.LevelTime;
        var result = Autodrive.Run(host.Engine, plan, () => host.Step(), FrameTime, seconds);
        if (!result.Ok) return new ProofDrive(level, bus, false, result.Message, levelTime, levelTime);
        // the level pays 200 a level and unlocks the next one, once
        host.StepSeconds(1f);
        int cash = host.Prefs.GetInt(PrefKeys.UserCash, 0), unlocked = host.Prefs.GetInt(PrefKeys.TotalLevels, 1);
        if (cash != 200 * level || unlocked != level + 1)
            return new ProofDrive(level, bus, false, $"complete, but it paid {cash} and unlocked up to {unlocked}", levelTime, result.CourseSeconds);
        return new ProofDrive(level, bus, true, result.Message, levelTime, result.CourseSeconds);
    }

    /// <summary>The table: one row a level, one column a bus, the time to spare as m:ss and its share.</summary>
    public static string Table(IReadOnlyList<ProofDrive> drives, int levels, int buses)
    {
        var sb = new StringBuilder();
        sb.Append("level    time ");
        for (int b = 1; b <= buses; b++) sb.Append(CultureInfo.InvariantCulture, $"  bus {b}      ");
        sb.AppendLine();
        for (int l = 1; l <= levels; l++)
        {
            float lt = 0f;
            var row = new StringBuilder();
            for (int b = 1; b <= buses; b++)
            {
                var d = Find(drives, l, b);
                if (d == null) { row.Append("  -          "); continue; }
                lt = d.Value.LevelTime;
                row.Append(d.Value.Ok
                    ? string.Create(CultureInfo.InvariantCulture, $"  {Clock(d.Value.Margin),5} {d.Value.Share * 100f,3:0}%  ")
                    : "  FAILED     ");
            }
            sb.Append(CultureInfo.InvariantCulture, $"Level{l,-3} {Clock(lt),5}");
            sb.Append(row);
            sb.AppendLine();
        }
        return sb.ToString();
    }

    private static ProofDrive? Find(IReadOnlyList<ProofDrive> drives, int level, int bus)
    {
        foreach (var d in drives) if (d.Level == level && d.Bus == bus) return d;
        return null;
    }

    private static string Clock(float seconds)
    {
        int s = (int)MathF.Round(seconds);
        string sign = s < 0 ? "-" : "";
        s = Math.Abs(s);
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{s / 60}:{s % 60:00}");
    }
}
