/*
 * Turns the script command ad into clicks on ads and buttons and into checks of what is on screen.
 * Register ties Validate, which rejects malformed lines with the usage text, to Run, which carries
 * the command out. Run hands the click commands to Tap and the rest to Expect, which reads the
 * local ad and toast services. Run and Expect return null on success and otherwise a sentence
 * saying what did not hold.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.UI;
using Busline.Services;
using Busline.Services.Ads;
using Busline.Services.Toast;

namespace Busline.Game.Ads;

/// <summary>
/// Script commands for the ads, all through the real pointer where a person would click:
/// <c>ad close</c> presses the Close button of the full-screen ad on screen;
/// <c>ad press "Request\nBanner"</c> presses a button of the immediate-mode interface (\n is a line break);
/// <c>ad expect fullscreen | nofullscreen | banner POSITION | nobanner | rectangle | norectangle | toast "TEXT"</c>.
/// </summary>
public static class AdScriptCommands
{
    public const string Usage = "ad close | ad press \"LABEL\" | ad expect fullscreen|nofullscreen|banner POSITION|nobanner|rectangle|norectangle|toast \"TEXT\"";

    /// <summary>
    /// The argument counts 1 and 3 fit the shortest form, ad close, and the longest, such as ad
    /// expect toast "TEXT".
    /// </summary>
    public static void Register(ScriptRunner runner, GameEngine engine) =>
        runner.AddCommand("ad", 1, 3, Usage, c => Run(runner, engine, c), Validate);

    private static void Validate(ScriptCommand c)
    {
        switch (c.Args[0])
        {
            case "close" when c.Args.Count == 1: return;
            case "press" when c.Args.Count == 2: return;
            case "expect" when c.Args.Count >= 2:
                var what = c.Args[1];
                // The count test applies to all five words, because the or pattern is matched as a
                // whole before &&. So "ad expect nobanner Top" is refused.
                if (what is "fullscreen" or "nofullscreen" or "nobanner" or "rectangle" or "norectangle" && c.Args.Count == 2) return;
                if (what == "toast" && c.Args.Count == 3) return;
                // TryParse is case-sensitive here, so TopLeft passes and topleft gives the usage
                // error.
                if (what == "banner" && c.Args.Count == 3 && Enum.TryParse<AdPosition>(c.Args[2], out _)) return;
                break;
        }
        throw new ScriptError("usage: " + Usage);
    }

    private static string? Run(ScriptRunner runner, GameEngine engine, ScriptCommand c)
    {
        switch (c.Args[0])
        {
            case "close":
                if (!LocalServices.TryFindOverlayButton(engine, FullScreenAdView.CloseLabel, out var close)) return "no full-screen ad is showing";
                Tap(runner, engine, close.Center);
                return null;
            case "press":
            {
                // The script holds a backslash and an n as two characters, while the button text
                // has a real line break; without this, "Request\nBanner" would match nothing.
                var label = c.Args[1].Replace("\\n", "\n", StringComparison.Ordinal);
                foreach (var item in engine.Ui.Gui.Items)
                {
                    // The first button with exactly this text is pressed. The return follows the
                    // tap at once, so Items is not read again after Tap has run frames.
                    if (item.Kind != GuiItemKind.Button || item.Text != label) continue;
                    Tap(runner, engine, item.Rect.Center);
                    return null;
                }
                return $"no immediate-mode button labelled \"{c.Args[1]}\" is on screen";
            }
            // Validate lets only close, press and expect through, so this is expect.
            default:
                return Expect(engine, c);
        }
    }

    /// <summary>
    /// Press and release fall in separate frames, and the second frame handles the release before
    /// the command ends.
    /// </summary>
    private static void Tap(ScriptRunner runner, GameEngine engine, Vector2 at)
    {
        engine.Input.MovePointer(at);
        engine.Input.PointerDown(at);
        runner.Frame();
        engine.Input.PointerUp(at);
        runner.Frame();
    }

    private static string? Expect(GameEngine engine, ScriptCommand c)
    {
        var ads = engine.Service<LocalMobileAds>();
        var second = engine.Service<LocalInterstitialNetwork>();
        // A service that is not registered counts as not covering, so nofullscreen then holds and
        // fullscreen fails.
        bool covering = (ads?.IsCovering ?? false) || (second?.IsCovering ?? false);
        // Finds the first visible banner that is, or is not, a medium rectangle, as both kinds
        // share one list.
        IBannerAd? Visible(bool rectangle)
        {
            if (ads == null) return null;
            foreach (var b in ads.Banners)
                if (b.IsVisible && (b.Size == AdSizeKind.MediumRectangle) == rectangle) return b;
            return null;
        }
        switch (c.Args[1])
        {
            case "fullscreen": return covering ? null : "no full-screen ad is showing";
            case "nofullscreen": return covering ? "a full-screen ad is showing" : null;
            case "banner":
            {
                var b = Visible(rectangle: false);
                if (b == null) return "no banner is on screen";
                return b.Position.ToString() == c.Args[2] ? null : $"the banner is at {b.Position}";
            }
            case "nobanner": return Visible(rectangle: false) == null ? null : "a banner is on screen";
            case "rectangle": return Visible(rectangle: true) != null ? null : "no rectangle ad is on screen";
            case "norectangle": return Visible(rectangle: true) == null ? null : "a rectangle ad is on screen";
            // Only toast is left, and the whole text must match.
            default:
            {
                var toast = engine.Service<LocalToast>();
                if (toast is not { IsShowing: true }) return "no toast is showing";
                return toast.Text == c.Args[2] ? null : $"the toast says \"{toast.Text}\"";
            }
        }
    }
}
