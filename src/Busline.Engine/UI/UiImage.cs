namespace Busline.Engine.UI;

/// <summary>A tinted sprite (a texture from content/textures, or a flat panel when none is named).</summary>
public sealed class UiImage : UiGraphic
{
    private float _fill = 1f;

    public string sprite = "";
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>Rounded corners in canvas units, for panels and buttons drawn without a sprite.</summary>
    public float cornerRadius;

    /// <summary>0..1; values outside are clamped, NaN reads as 0.</summary>
    public float fillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
