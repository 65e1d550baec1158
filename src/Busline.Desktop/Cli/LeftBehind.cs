using Busline.Engine.Core;
using Busline.Services;
using Busline.Services.Ads;
using Busline.Services.GameServices;

namespace Busline.Desktop.Cli;

/// <summary>
/// What an earlier scene leaves behind in the engine when the bench loads the next one straight away, where a
/// player would have gone through the game's own buttons. The screens of the platform stand-ins live over
/// the game, not in a scene: the game services' sign-in question waits for its answer through any number of
/// scene changes, as a phone's would, and a full-screen ad stays until closed, so one would cover every later
/// scene, take its presses and be counted in its frames. The time scale is the engine's too: a level left
/// behind its failed dialog would freeze the next scene, whose figures would then be those of a still picture
/// (the game's own ways out of a dialog set it back to 1). Before each load the bench answers what is still
/// open, through the pointer as a player would ("Not now" to the sign-in, "Close" on the achievements, the
/// leaderboard and a full-screen ad), and sets the time scale back to 1.
/// </summary>
public static class LeftBehind
{
    private static readonly string[] Answers = new[] { LocalGameServices.NotNowLabel, LocalGameServices.CloseLabel, FullScreenAdView.CloseLabel }.Distinct().ToArray();

    /// <summary>Presses the answers until nothing of the stand-ins is left open, then starts time again; what it did, or null for nothing.</summary>
    public static string? Clear(GameEngine engine, Action frame)
    {
        List<string>? answered = null;
        for (int round = 0; round < 8; round++)
        {
            string? label = null;
            var at = default(Busline.Engine.UI.UiRectangle);
            foreach (var a in Answers)
                if (LocalServices.TryFindOverlayButton(engine, a, out at)) { label = a; break; }
            if (label == null) break;
            var what = Describe(engine, label);
            var p = at.Center;
            engine.Input.MovePointer(p);
            engine.Input.PointerDown(p);
            frame();
            engine.Input.PointerUp(p);
            frame();
            (answered ??= new()).Add($"answered \"{label}\" on {what}");
        }
        float scale = engine.Clock.TimeScale;
        if (scale != 1f)
        {
            engine.Clock.TimeScale = 1f;
            (answered ??= new()).Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"set the time scale back to 1 from {scale:0.###}"));
        }
        return answered == null ? null : string.Join(" and ", answered);
    }

    private static string Describe(GameEngine engine, string label)
    {
        var services = engine.Service<LocalGameServices>();
        if (services != null && services.TryFindButton(label, out _))
            return services.IsAskingToSignIn ? "the game services' sign-in"
                : services.IsShowingAchievements ? "the game services' achievements"
                : "the game services' leaderboard";
        return "a full-screen ad";
    }
}
