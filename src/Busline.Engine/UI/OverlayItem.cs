using Busline.Engine.Core;

namespace Busline.Engine.UI;

public enum OverlayItemKind { Panel, Text, Texture, Ring }

/// <summary>
/// One thing an outside service draws over the game (a banner, an interstitial, a toast), in window pixels.
/// Services describe what to show; Desktop draws it above the scene's canvases.
/// </summary>
public readonly record struct OverlayItem(
    OverlayItemKind Kind,
    UiRectangle Rect,
    Rgba Color,
    string Text = "",
    float FontSize = 20f,
    TextAlign Align = TextAlign.Center,
    string Texture = "",
    float CornerRadius = 0f,
    float Fill = 1f);
