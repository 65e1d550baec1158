using Busline.Engine.Core;
using Busline.Services;
using Busline.Services.Ads;
using Busline.Services.GameServices;

namespace Busline.Desktop.Cli;

/// <summary>
/// The screens of the platform stand-ins live over the game, not in a scene: the game services' sign-in
/// question waits for its answer through any number of scene changes, as a phone's would, and a full-screen
/// ad stays until closed. The bench loads one scene after another in one engine, so a screen an earlier
/// scene opened would cover every later one, take its presses and be counted in its frames. Before each
/// load the bench answers what is still open, through the pointer as a player would: "Not now" to the
/// sign-in, "Close" on the achievements, the leaderboard and a full-screen ad.
/// </summary>
public static class LeftOpenScreens
{
    private static readonly string[] Answers = new[] { LocalGameServices.NotNowLabel, LocalGameServices.CloseLabel, FullScreenAdView.CloseLabel }.Distinct().ToArray();

    /// <summary>Presses the answers until nothing of the stand-ins is left open; what was answered, or null for nothing.</summary>
    public static string? Answer(GameEngine engine, Action frame)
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
            (answered ??= new()).Add($"\"{label}\" on {what}");
        }
        return answered == null ? null : string.Join(", ", answered);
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
