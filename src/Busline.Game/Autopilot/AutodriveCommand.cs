using System.Globalization;
using Busline.Engine.Hosting;

namespace Busline.Game.Autopilot;

/// <summary>
/// <c>autodrive [S]</c>: the autopilot takes the level as loaded, confirms its objective dialog with the
/// pointer, drives the route and returns when the level is complete (ok), failed, or S seconds of game
/// time have passed (both FAIL, saying which). The transcript gets one line with the times.
/// </summary>
public static class AutodriveCommand
{
    public const float DefaultSeconds = 900f;

    public static readonly ScriptCommandRow Row = new("autodrive", "[S]",
        "the autopilot drives the loaded level's route with the\nplayer's controls and taps its buttons with the pointer;\nok when the level is complete, FAIL when it fails or after\nS seconds of game time (default 900)",
        0, 1, Run, Validate);

    private static void Validate(ScriptRunner r, ScriptCommand c)
    {
        if (c.Args.Count == 1 && (!float.TryParse(c.Args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s <= 0f))
            throw new ScriptError($"autodrive takes a number of seconds above 0, not '{c.Args[0]}'");
    }

    private static string? Run(ScriptRunner r, ScriptCommand c)
    {
        float seconds = c.Args.Count == 1 ? float.Parse(c.Args[0], CultureInfo.InvariantCulture) : DefaultSeconds;
        var engine = r.Engine;
        var plan = CoursePlans.For(engine, out var why);
        if (plan == null) return why;
        string scene = engine.Scenes.ActiveName;
        var result = Autodrive.Run(engine, plan, r.Frame, ScriptRunner.FrameTime, seconds);
        r.Transcript.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autodrive {scene}: {result.Message} after {result.GameSeconds:0.0} s of game time ({result.CourseSeconds:0.0} s of level time)"));
        if (result.Ok) return null;
        return result.TimedOut ? $"timed out: {result.Message}" : $"failed: {result.Message}";
    }
}
