namespace Busline.Engine.UI;

/// <summary>A texture shown as is (ad creatives, icons loaded at run time).</summary>
public sealed class UiRawImage : UiGraphic
{
    public string texture = "";
}
