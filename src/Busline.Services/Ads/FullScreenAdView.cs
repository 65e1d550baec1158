using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Services.Settings;

namespace Busline.Services.Ads;

/// <summary>
/// A full-screen house ad on screen: a card with the creative and a close button; as a video it counts down
/// and says when the reward has been earned. Layout follows the window size; drawing allocates nothing
/// except the countdown text, which changes once a second.
/// </summary>
public sealed class FullScreenAdView
{
    public const string CloseLabel = "Close";

    private int _shownSecond = -1;
    private string _countdownText = "";
    private bool _running, _ended;

    /// <summary>A video of no length is still a video: it ends, and pays, on its first frame.</summary>
    public FullScreenAdView(HouseAd creative, bool video, float videoSeconds, string network = "")
    {
        Creative = creative;
        Network = network;
        IsVideo = video;
        Length = video ? MathF.Max(0f, videoSeconds) : 0f;
        Remaining = Length;
    }

    public HouseAd Creative { get; }
    /// <summary>Which network shows the ad, written small under the card so a tester can tell them apart.</summary>
    public string Network { get; }
    public bool IsVideo { get; }
    public float Length { get; }
    public float Remaining { get; private set; }
    public bool Finished => IsVideo && Remaining <= 0f;

    /// <summary>Runs the video on; true in the call in which it reaches its end.</summary>
    public bool Advance(float seconds)
    {
        if (!IsVideo || _ended) return false;
        // the frame that put the ad up has not shown it yet: the clock starts after it, and the reward never
        // comes before the opening
        if (!_running) { _running = true; return false; }
        Remaining = MathF.Max(0f, Remaining - seconds);
        if (Remaining > 0f) return false;
        _ended = true;
        return true;
    }

    public UiRectangle CloseRect(int w, int h)
    {
        float k = AdArt.UnitFor(h);
        return new UiRectangle(w - 150 * k, 20 * k, 130 * k, 50 * k);
    }

    public UiRectangle CardRect(int w, int h)
    {
        float k = AdArt.UnitFor(h);
        return new UiRectangle(w * 0.12f, 90 * k, w * 0.76f, h - 120 * k);
    }

    public UiRectangle CallToActionRect(int w, int h)
    {
        float k = AdArt.UnitFor(h);
        var card = CardRect(w, h);
        return new UiRectangle(card.X + card.Width * 0.25f, card.Bottom - 90 * k, card.Width * 0.5f, 64 * k);
    }

    public void Emit(List<OverlayItem> into, int w, int h)
    {
        float k = AdArt.UnitFor(h);
        var ad = Creative;
        into.Add(new OverlayItem(OverlayItemKind.Panel, new UiRectangle(0, 0, w, h), new Rgba(0.03f, 0.03f, 0.05f, 0.96f)));
        var card = CardRect(w, h);
        into.Add(new OverlayItem(OverlayItemKind.Panel, card, ad.background, CornerRadius: 18 * k));
        float icon = 150 * k;
        into.Add(new OverlayItem(OverlayItemKind.Texture, new UiRectangle(card.Center.X - icon / 2, card.Y + 30 * k, icon, icon), Rgba.White, Texture: ad.icon, CornerRadius: 20 * k));
        into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(card.X + 20 * k, card.Y + 195 * k, card.Width - 40 * k, 60 * k), ad.textColor, ad.headline, 46 * k));
        into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(card.X + 20 * k, card.Y + 255 * k, card.Width - 40 * k, 30 * k), ad.textColor.WithAlpha(0.75f), ad.advertiser, 22 * k));
        into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(card.X + 40 * k, card.Y + 300 * k, card.Width - 80 * k, 90 * k), ad.textColor, ad.body, 24 * k));
        var cta = CallToActionRect(w, h);
        into.Add(new OverlayItem(OverlayItemKind.Panel, cta, ad.accent, CornerRadius: 12 * k));
        into.Add(new OverlayItem(OverlayItemKind.Text, cta, ad.background, ad.callToAction, 28 * k));
        into.Add(new OverlayItem(OverlayItemKind.Panel, new UiRectangle(card.X, card.Y, 40 * k, 24 * k), new Rgba(1f, 0.8f, 0.2f), CornerRadius: 4 * k));
        into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(card.X, card.Y, 40 * k, 24 * k), Rgba.Black, "Ad", 16 * k));

        if (IsVideo)
        {
            var ring = new UiRectangle(20 * k, 20 * k, 50 * k, 50 * k);
            into.Add(new OverlayItem(OverlayItemKind.Ring, ring, new Rgba(1f, 1f, 1f, 0.9f), Fill: Length > 0 ? Remaining / Length : 0f));
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(80 * k, 20 * k, 360 * k, 50 * k), Rgba.White, CountdownText(), 24 * k, TextAlign.Left));
        }
        if (Network.Length > 0)
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(card.X, card.Bottom + 4 * k, card.Width, 24 * k), new Rgba(1f, 1f, 1f, 0.6f), Network, 16 * k));
        var close = CloseRect(w, h);
        into.Add(new OverlayItem(OverlayItemKind.Panel, close, new Rgba(0.2f, 0.2f, 0.22f, 0.95f), CornerRadius: 10 * k));
        into.Add(new OverlayItem(OverlayItemKind.Text, close, Rgba.White, CloseLabel, 24 * k));
    }

    private string CountdownText()
    {
        if (Remaining <= 0f) return "Reward earned";
        int s = (int)MathF.Ceiling(Remaining);
        if (s != _shownSecond)
        {
            _shownSecond = s;
            _countdownText = $"Reward in {s} s";
        }
        return _countdownText;
    }
}
