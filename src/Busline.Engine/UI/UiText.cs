namespace Busline.Engine.UI;

/// <summary>A line (or lines) of text, centred vertically in its rectangle. Font size is in canvas units.</summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";

    public float fontSize = 28f;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public UiText() { hitTarget = false; }
}
