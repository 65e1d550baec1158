/*
 * Turns a banner's size, position and creative into overlay items. BannerRect places the rectangle
 * in the window, and EmitBanner fills it with one of two layouts, a tall card or a thin strip,
 * then adds the badge. Lengths inside the layouts are multiplied by k, so a caller should pass the
 * UnitFor value that the rectangle was built with, or the contents will not fit it.
 */
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Services.Settings;

namespace Busline.Services.Ads;

/// <summary>How our house creatives look on screen, as overlay items in window pixels.</summary>
public static class AdArt
{
    /// <summary>Window pixels per layout unit: 1 at 720 pixels of height.</summary>
    public static float UnitFor(int screenHeight) => Math.Clamp(screenHeight / 720f, 0.5f, 3f);

    /// <summary>
    /// In a 1920 x 1080 window k is 1.5, so a Banner at Bottom measures 480 x 75 and sits at x 720,
    /// y 1005.
    /// </summary>
    public static UiRectangle BannerRect(AdSizeKind size, AdPosition position, int w, int h)
    {
        float k = UnitFor(h);
        // A smart banner takes the window's width unscaled, while its height still follows k.
        float bw = size switch { AdSizeKind.SmartBanner => w, AdSizeKind.Banner => 320 * k, _ => 300 * k };
        float bh = size switch { AdSizeKind.MediumRectangle => 250 * k, _ => 50 * k };
        float x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0,
            AdPosition.TopRight or AdPosition.BottomRight => w - bw,
            _ => (w - bw) / 2f,
        };
        float y = position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight ? 0 : h - bh;
        return new UiRectangle(x, y, bw, bh);
    }

    /// <summary>
    /// Appends to the list without clearing it. The background panel goes in first and the badge
    /// last, so the other items lie between them.
    /// </summary>
    public static void EmitBanner(List<OverlayItem> into, UiRectangle r, HouseAd ad, AdSizeKind size, float k)
    {
        into.Add(new OverlayItem(OverlayItemKind.Panel, r, ad.background));
        if (size == AdSizeKind.MediumRectangle)
        {
            float icon = 64 * k;
            into.Add(new OverlayItem(OverlayItemKind.Texture, new UiRectangle(r.X + 12 * k, r.Y + 12 * k, icon, icon), Rgba.White, Texture: ad.icon, CornerRadius: 8 * k));
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(r.X + 88 * k, r.Y + 12 * k, r.Width - 100 * k, 30 * k), ad.textColor, ad.headline, 22 * k, TextAlign.Left));
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(r.X + 88 * k, r.Y + 44 * k, r.Width - 100 * k, 24 * k), ad.textColor.WithAlpha(0.8f), ad.advertiser, 16 * k, TextAlign.Left));
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(r.X + 12 * k, r.Y + 88 * k, r.Width - 24 * k, 90 * k), ad.textColor, ad.body, 17 * k, TextAlign.Left));
            // Measured from the bottom edge: at k = 1 in a 250-high card the button spans 194 to
            // 238, clear of the body text, which ends at 178.
            var cta = new UiRectangle(r.X + 12 * k, r.Bottom - 56 * k, r.Width - 24 * k, 44 * k);
            into.Add(new OverlayItem(OverlayItemKind.Panel, cta, ad.accent, CornerRadius: 8 * k));
            into.Add(new OverlayItem(OverlayItemKind.Text, cta, ad.background, ad.callToAction, 20 * k));
        }
        else
        {
            // The icon is a square filling the strip's height less the padding: 40 at k = 1 and
            // height 50.
            float pad = 5 * k, icon = r.Height - 2 * pad;
            into.Add(new OverlayItem(OverlayItemKind.Texture, new UiRectangle(r.X + pad, r.Y + pad, icon, icon), Rgba.White, Texture: ad.icon, CornerRadius: 4 * k));
            float ctaW = 96 * k;
            var cta = new UiRectangle(r.Right - ctaW - pad, r.Y + pad + 3 * k, ctaW, r.Height - 2 * pad - 6 * k);
            // The text gets what the icon and button leave: in a 320-wide strip at k = 1 it starts
            // at 50, the button at 219, and the text is 164 wide.
            float textX = r.X + icon + 2 * pad;
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(textX, r.Y + pad, cta.X - textX - pad, r.Height * 0.5f), ad.textColor, ad.headline, 17 * k, TextAlign.Left));
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(textX, r.Y + r.Height * 0.5f, cta.X - textX - pad, r.Height * 0.45f - pad), ad.textColor.WithAlpha(0.75f), ad.advertiser, 13 * k, TextAlign.Left));
            into.Add(new OverlayItem(OverlayItemKind.Panel, cta, ad.accent, CornerRadius: 6 * k));
            into.Add(new OverlayItem(OverlayItemKind.Text, cta, ad.background, ad.callToAction, 15 * k));
        }
        Badge(into, r, k);
    }

    /// <summary>The small "Ad" mark in a corner, as every ad carries.</summary>
    private static void Badge(List<OverlayItem> into, UiRectangle r, float k)
    {
        var b = new UiRectangle(r.X, r.Y, 22 * k, 14 * k);
        into.Add(new OverlayItem(OverlayItemKind.Panel, b, new Rgba(1f, 0.8f, 0.2f)));
        into.Add(new OverlayItem(OverlayItemKind.Text, b, Rgba.Black, "Ad", 11 * k));
    }
}
