using Busline.Engine.Core;

namespace Busline.Engine.UI;

/// <summary>Something drawn in a UI rectangle. With <see cref="hitTarget"/> it catches the pointer.</summary>
public abstract class UiGraphic : Component
{
    public Rgba color = Rgba.White;
    public bool hitTarget = true;

    /// <summary>Colour with the alpha of every canvas group above multiplied in.</summary>
    public Rgba EffectiveColor => color.WithAlpha(color.A * UiCanvasGroup.AlphaOf(Object));
}
