using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Engine.UI;

/// <summary>
/// Root of a UI tree. Laid out in reference units and scaled to the window: the scale blends the width
/// and height ratios (in log space) by <see cref="match"/>, 0 following the width and 1 the height.
/// </summary>
public sealed class UiCanvas : Component
{
    public float referenceWidth = 1280f;
    public float referenceHeight = 720f;
    public float match = 0.5f;
    public int sortOrder;
    /// <summary>The player's size for this canvas (the HUD scale), on top of the window's scale; 1 as laid out.</summary>
    public float playerScale = 1f;

    private int _scaledWidth = -1, _scaledHeight = -1;
    private float _scaledRefWidth, _scaledRefHeight, _scaledMatch, _scaledPlayer = 1f, _scale = 1f;

    protected internal override void OnCreated() => Engine.Ui.AddCanvas(this);
    protected internal override void OnDestroyed() => Engine.Ui.RemoveCanvas(this);

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (referenceWidth <= 0 || referenceHeight <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var lw = MathF.Log2(screenWidth / referenceWidth);
        var lh = MathF.Log2(screenHeight / referenceHeight);
        float player = float.IsFinite(playerScale) ? Math.Clamp(playerScale, 0.5f, 2f) : 1f;
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f)) * player;
    }

    /// <summary>Pixels per canvas unit in the current window.</summary>
    public float Scale
    {
        get
        {
            var e = Engine;
            if (e.ScreenWidth != _scaledWidth || e.ScreenHeight != _scaledHeight || referenceWidth != _scaledRefWidth
                || referenceHeight != _scaledRefHeight || match != _scaledMatch || playerScale != _scaledPlayer)
            {
                _scale = ScaleFor(e.ScreenWidth, e.ScreenHeight);
                (_scaledWidth, _scaledHeight, _scaledRefWidth, _scaledRefHeight, _scaledMatch, _scaledPlayer) =
                    (e.ScreenWidth, e.ScreenHeight, referenceWidth, referenceHeight, match, playerScale);
            }
            return _scale;
        }
    }

    /// <summary>The whole canvas in canvas units.</summary>
    public UiRectangle Area
    {
        get
        {
            var s = Scale;
            return new UiRectangle(0, 0, Engine.ScreenWidth / s, Engine.ScreenHeight / s);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;
}
