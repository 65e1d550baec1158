/*
 * Lets a script press buttons of the local game services and check their state. A single static
 * row tree holds the handlers; each looks up the services in the running script's engine, then
 * returns null when the step holds or a sentence saying what was found instead. Pressing goes
 * through the engine's pointer input and runs frames, while the expectations only read state and
 * run none.
 */
using Busline.Engine.Hosting;
using Busline.Services;
using Busline.Services.GameServices;

namespace Busline.Game.Services;

/// <summary>
/// The script command for the local game-services platform, through the real pointer:
/// <c>services press "LABEL"</c> presses a button of its sign-in, achievements or leaderboard screen;
/// <c>services expect signedin | notsignedin | achievements | leaderboard | signin | closed | unlocked N | reports N</c>.
/// </summary>
public static class ServicesScriptCommands
{
    public static readonly ScriptCommandRow Row = ScriptCommandRow.Choose("services",
        new ScriptCommandRow("press", "\"LABEL\"", "press a button of the game services' sign-in or screens", 1, 1, (r, c) =>
        {
            if (Local(r) is not { } local) return NotStarted;
            if (!local.TryFindButton(c.Args[0], out var rect)) return $"no game-services button labelled \"{c.Args[0]}\" is on screen";
            var input = r.Engine.Input;
            // The label is looked up before any input is sent, so an unknown one leaves the
            // pointer alone. Press and release each get a frame of their own; without the one
            // between, both would land before the same frame. The release reuses the point found
            // at the start, even if the screen changes meanwhile.
            input.MovePointer(rect.Center);
            input.PointerDown(rect.Center);
            r.Frame();
            input.PointerUp(rect.Center);
            r.Frame();
            return null;
        }),
        ScriptCommandRow.Choose("expect",
            Is("signedin", "the player is signed in", l => l.IsSignedIn ? null : "the player is not signed in"),
            Is("notsignedin", "the player is not signed in", l => l.IsSignedIn ? "the player is signed in" : null),
            Is("achievements", "the achievements screen is open", l => l.IsShowingAchievements ? null : "the achievements screen is not open"),
            Is("leaderboard", "the leaderboard is open", l => l.IsShowingLeaderboard ? null : "the leaderboard is not open"),
            Is("signin", "the sign-in is asked", l => l.IsAskingToSignIn ? null : "the sign-in is not asked"),
            Is("closed", "no game-services screen is open",
                l => l.IsShowingAchievements || l.IsShowingLeaderboard || l.IsAskingToSignIn ? "a game-services screen is open" : null),
            Count("unlocked", "N achievements are unlocked", l =>
            {
                // Counts over the settings' list, so an unlocked id missing from that list adds
                // nothing.
                int n = 0;
                foreach (var a in l.Settings.Achievements) if (l.Profile.IsUnlocked(a.Id)) n++;
                return (n, $"{n} achievements are unlocked");
            }),
            Count("reports", "N reports were sent", l => (l.ReportsSent, $"{l.ReportsSent} reports were sent"))));

    private const string NotStarted = "the local game services have not started (no Manager has run)";

    /// <summary>
    /// Asked for at each use, since the static rows serve whichever engine the runner has.
    /// </summary>
    private static LocalGameServices? Local(ScriptRunner r) => r.Engine.Service<LocalGameServices>();

    private static ScriptCommandRow Is(string name, string help, Func<LocalGameServices, string?> test) =>
        new(name, "", help, 0, 0, (r, _) => Local(r) is { } l ? test(l) : NotStarted);

    private static ScriptCommandRow Count(string name, string help, Func<LocalGameServices, (int Count, string Said)> count) =>
        new(name, "N", help, 1, 1, (r, c) =>
        {
            if (Local(r) is not { } l) return NotStarted;
            var (n, said) = count(l);
            // The match is exact, not a minimum: with 2 unlocked, "unlocked 1" fails with "2
            // achievements are unlocked".
            return n == ScriptCommands.Int(c, 0) ? null : said;
        }, (_, c) => ScriptCommands.Int(c, 0));
}
