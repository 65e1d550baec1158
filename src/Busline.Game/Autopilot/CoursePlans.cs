using Busline.Engine.Core;

namespace Busline.Game.Autopilot;

/// <summary>
/// Which plan drives the running scene. Each kind of level adds a maker here; the first that recognises the
/// scene wins. A maker returns null (with why) for a scene that is not its kind.
/// </summary>
public static class CoursePlans
{
    public delegate ICoursePlan? Maker(GameEngine engine, out string? why);

    // the kinds of level this build knows: the same for every game of the process
    [ProcessWide]
    private static readonly List<Maker> Makers = new() { CareerPlan, StuntPlan };

    public static void Add(Maker maker)
    {
        if (!Makers.Contains(maker)) Makers.Add(maker);
    }

    public static ICoursePlan? For(GameEngine engine, out string why)
    {
        var reasons = new List<string>();
        foreach (var make in Makers)
        {
            var plan = make(engine, out var not);
            if (plan != null) { why = ""; return plan; }
            if (not != null) reasons.Add(not);
        }
        why = reasons.Count > 0 ? string.Join("; ", reasons) : "no course plan knows this scene";
        return null;
    }

    private static ICoursePlan? CareerPlan(GameEngine engine, out string? why) => CareerCoursePlan.For(engine, out why);

    private static ICoursePlan? StuntPlan(GameEngine engine, out string? why) => StuntCourse.For(engine, out why);
}
