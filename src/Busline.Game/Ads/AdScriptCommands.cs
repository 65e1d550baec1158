/*
 * Builds the table of "ad" script commands, in which a handler returns null when it succeeds and a
 * message when it fails. The acting commands find a button on screen and pass its centre to Tap,
 * so the press takes the route of a real pointer. The expect commands press nothing: they read the
 * state of the local ad clients and toast through the engine's services, with Covering and Visible
 * doing the lookups that several rows share.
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
/// The script command for the ads, all through the real pointer where a person would click:
/// <c>ad close</c> presses the Close button of the full-screen ad on screen;
/// <c>ad press "Request\nBanner"</c> presses a button of the immediate-mode interface (\n is a line break);
/// <c>ad expect fullscreen | nofullscreen | banner POSITION | nobanner | rectangle | norectangle | toast "TEXT"</c>.
/// </summary>
public static class AdScriptCommands
{
    public static readonly ScriptCommandRow Row = ScriptCommandRow.Choose("ad",
        new ScriptCommandRow("close", "", "press Close on the full-screen ad on screen", 0, 0, (r, _) =>
        {
            if (!LocalServices.TryFindOverlayButton(r.Engine, FullScreenAdView.CloseLabel, out var close)) return "no full-screen ad is showing";
            Tap(r, close.Center);
            return null;
        }),
        new ScriptCommandRow("press", "\"LABEL\"", "press a button of the ad stand-ins' grids by its label", 1, 1, (r, c) =>
        {
            // A script types the line break as a backslash and an n, while the drawn label holds a
            // real one, so without this step "Request\nBanner" could not match the demo screen's
            // button.
            var label = c.Args[0].Replace("\\n", "\n", StringComparison.Ordinal);
            foreach (var item in r.Engine.Ui.Gui.Items)
            {
                // The whole label must match, case included; if two buttons share it, the first in
                // the list is pressed.
                if (item.Kind != GuiItemKind.Button || item.Text != label) continue;
                Tap(r, item.Rect.Center);
                return null;
            }
            return $"no immediate-mode button labelled \"{c.Args[0]}\" is on screen";
        }),
        ScriptCommandRow.Choose("expect",
            new ScriptCommandRow("fullscreen", "", "a full-screen ad is showing", 0, 0, (r, _) => Covering(r.Engine) ? null : "no full-screen ad is showing"),
            new ScriptCommandRow("nofullscreen", "", "no full-screen ad is showing", 0, 0, (r, _) => Covering(r.Engine) ? "a full-screen ad is showing" : null),
            new ScriptCommandRow("banner", "POSITION", "a banner is on screen at POSITION (Top, Bottom, ...)", 1, 1, (r, c) =>
            {
                var b = Visible(r.Engine, rectangle: false);
                if (b == null) return "no banner is on screen";
                return b.Position.ToString() == c.Args[0] ? null : $"the banner is at {b.Position}";
            }, (_, c) =>
            {
                // A misspelt position raises a ScriptError listing the valid names instead of
                // passing for a banner in the wrong place. Case counts: "Top" parses, "top" does
                // not.
                if (!Enum.TryParse<AdPosition>(c.Args[0], out AdPosition _))
                    throw new ScriptError($"'{c.Args[0]}' is not a banner position ({string.Join(", ", Enum.GetNames<AdPosition>())})");
            }),
            new ScriptCommandRow("nobanner", "", "no banner is on screen", 0, 0, (r, _) => Visible(r.Engine, rectangle: false) == null ? null : "a banner is on screen"),
            new ScriptCommandRow("rectangle", "", "a rectangle ad is on screen", 0, 0, (r, _) => Visible(r.Engine, rectangle: true) != null ? null : "no rectangle ad is on screen"),
            new ScriptCommandRow("norectangle", "", "no rectangle ad is on screen", 0, 0, (r, _) => Visible(r.Engine, rectangle: true) == null ? null : "a rectangle ad is on screen"),
            new ScriptCommandRow("toast", "\"TEXT\"", "the toast on screen says TEXT", 1, 1, (r, c) =>
            {
                var toast = r.Engine.Service<LocalToast>();
                if (toast is not { IsShowing: true }) return "no toast is showing";
                return toast.Text == c.Args[0] ? null : $"the toast says \"{toast.Text}\"";
            })));

    private static void Tap(ScriptRunner runner, Vector2 at)
    {
        // Press and release fall in separate frames, so the interface gets a frame that sees the
        // pointer down and another that sees it up.
        var input = runner.Engine.Input;
        input.MovePointer(at);
        input.PointerDown(at);
        runner.Frame();
        input.PointerUp(at);
        runner.Frame();
    }

    /// <summary>
    /// Either network's full-screen ad counts, and a client that is not registered counts as not
    /// covering.
    /// </summary>
    private static bool Covering(GameEngine engine) =>
        (engine.Service<LocalMobileAds>()?.IsCovering ?? false) || (engine.Service<LocalInterstitialNetwork>()?.IsCovering ?? false);

    private static IBannerAd? Visible(GameEngine engine, bool rectangle)
    {
        // Banners and rectangles share one list, so the size tells them apart: with rectangle
        // false, a MediumRectangle is skipped and other sizes match. The first visible match is
        // returned.
        var ads = engine.Service<LocalMobileAds>();
        if (ads == null) return null;
        foreach (var b in ads.Banners)
            if (b.IsVisible && (b.Size == AdSizeKind.MediumRectangle) == rectangle) return b;
        return null;
    }
}
