using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Services;
using Busline.Services.GameServices;

namespace Busline.Game.Services;

/// <summary>
/// Script commands for the local game-services platform, through the real pointer:
/// <c>services press "LABEL"</c> presses a button of its sign-in, achievements or leaderboard screen;
/// <c>services expect signedin | notsignedin | achievements | leaderboard | signin | closed | unlocked N | reports N</c>.
/// </summary>
public static class ServicesScriptCommands
{
    public const string Usage = "services press \"LABEL\" | services expect signedin|notsignedin|achievements|leaderboard|signin|closed|unlocked N|reports N";

    public static void Register(ScriptRunner runner, GameEngine engine) =>
        runner.AddCommand("services", 2, 3, Usage, c => Run(runner, engine, c), Validate);

    private static void Validate(ScriptCommand c)
    {
        if (c.Args[0] == "press" && c.Args.Count == 2) return;
        if (c.Args[0] == "expect" && c.Args.Count == 2 && c.Args[1] is "signedin" or "notsignedin" or "achievements" or "leaderboard" or "signin" or "closed") return;
        if (c.Args[0] == "expect" && c.Args.Count == 3 && c.Args[1] is "unlocked" or "reports" && int.TryParse(c.Args[2], out _)) return;
        throw new ScriptError("usage: " + Usage);
    }

    private static string? Run(ScriptRunner runner, GameEngine engine, ScriptCommand c)
    {
        var local = engine.Service<LocalGameServices>();
        if (local == null) return "the local game services have not started (no Manager has run)";
        if (c.Args[0] == "press")
        {
            if (!local.TryFindButton(c.Args[1], out var rect)) return $"no game-services button labelled \"{c.Args[1]}\" is on screen";
            engine.Input.MovePointer(rect.Center);
            engine.Input.PointerDown(rect.Center);
            runner.Frame();
            engine.Input.PointerUp(rect.Center);
            runner.Frame();
            return null;
        }
        switch (c.Args[1])
        {
            case "signedin": return local.IsSignedIn ? null : "the player is not signed in";
            case "notsignedin": return local.IsSignedIn ? "the player is signed in" : null;
            case "achievements": return local.IsShowingAchievements ? null : "the achievements screen is not open";
            case "leaderboard": return local.IsShowingLeaderboard ? null : "the leaderboard is not open";
            case "signin": return local.IsAskingToSignIn ? null : "the sign-in is not asked";
            case "closed": return local.IsShowingAchievements || local.IsShowingLeaderboard || local.IsAskingToSignIn ? "a game-services screen is open" : null;
            case "unlocked":
            {
                int want = int.Parse(c.Args[2]), n = 0;
                foreach (var a in local.Settings.Achievements) if (local.Profile.IsUnlocked(a.Id)) n++;
                return n == want ? null : $"{n} achievements are unlocked";
            }
            default:
            {
                int want = int.Parse(c.Args[2]);
                return local.ReportsSent == want ? null : $"{local.ReportsSent} reports were sent";
            }
        }
    }
}
