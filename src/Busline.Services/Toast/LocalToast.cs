using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Services.Toast;

/// <summary>
/// The long toast as an overlay: a dark rounded box with the text near the bottom of the window for the
/// configured time (unscaled), fading out over its last half second. A new toast replaces the one showing.
/// It never takes the pointer.
/// </summary>
public sealed class LocalToast : IToastService, IOverlaySource
{
    private readonly GameEngine _engine;
    private readonly float _seconds;
    private double _until;

    public LocalToast(GameEngine engine, float longSeconds)
    {
        _engine = engine;
        _seconds = longSeconds;
    }

    public string? Text { get; private set; }
    public int Shown { get; private set; }
    public bool IsShowing => Text != null && _engine.Clock.UnscaledTime < _until;

    public void ShowLong(string text)
    {
        Text = text ?? "";
        Shown++;
        _until = _engine.Clock.UnscaledTime + _seconds;
        _engine.Log.Info($"Toast: {Text}");
    }

    public void Emit(List<OverlayItem> into, int screenWidth, int screenHeight)
    {
        if (Text == null) return;
        double left = _until - _engine.Clock.UnscaledTime;
        if (left <= 0) return;
        float fade = (float)Math.Min(1.0, left / 0.5);
        float k = Math.Clamp(screenHeight / 720f, 0.5f, 3f);
        float font = 24 * k;
        float width = Math.Min(screenWidth * 0.9f, Text.Length * font * 0.52f + 48 * k);
        var box = new UiRectangle((screenWidth - width) / 2f, screenHeight - 130 * k, width, 52 * k);
        into.Add(new OverlayItem(OverlayItemKind.Panel, box, new Rgba(0.13f, 0.13f, 0.13f, 0.9f * fade), CornerRadius: 26 * k));
        into.Add(new OverlayItem(OverlayItemKind.Text, box, new Rgba(1, 1, 1, fade), Text, font));
    }
}
