namespace Busline.Engine.UI;

/// <summary>A line (or lines) of text, centred vertically in its rectangle. Font size is in canvas units.</summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";

    public float fontSize = 28f;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    /// <summary>Kept inside the rectangle: wrapped, and cut with "…" where it would run below it (texts from outside).</summary>
    public bool fit;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public UiText() { hitTarget = false; }
}
