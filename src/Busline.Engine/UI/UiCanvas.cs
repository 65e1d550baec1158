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

    private int _scaledWidth = -1, _scaledHeight = -1;
    private float _scaledRefWidth, _scaledRefHeight, _scaledMatch, _scale = 1f;

    protected internal override void OnCreated() => Engine.Ui.AddCanvas(this);
    protected internal override void OnDestroyed() => Engine.Ui.RemoveCanvas(this);

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (referenceWidth <= 0 || referenceHeight <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var lw = MathF.Log2(screenWidth / referenceWidth);
        var lh = MathF.Log2(screenHeight / referenceHeight);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>Pixels per canvas unit in the current window.</summary>
    public float Scale
    {
        get
        {
            var e = Engine;
            if (e.ScreenWidth != _scaledWidth || e.ScreenHeight != _scaledHeight || referenceWidth != _scaledRefWidth
                || referenceHeight != _scaledRefHeight || match != _scaledMatch)
            {
                _scale = ScaleFor(e.ScreenWidth, e.ScreenHeight);
                (_scaledWidth, _scaledHeight, _scaledRefWidth, _scaledRefHeight, _scaledMatch) = (e.ScreenWidth, e.ScreenHeight, referenceWidth, referenceHeight, match);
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
