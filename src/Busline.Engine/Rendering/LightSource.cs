using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>The sun: shines along its object's +Z. Ambient light fills the shadowed sides.</summary>
public sealed class LightSource : Component
{
    public Rgba color = Rgba.White;
    public float intensity = 1f;
    public Rgba ambient = new(0.35f, 0.38f, 0.45f);
    /// <summary>Casts shadows around the camera (the window draws a shadow map when set).</summary>
    public bool shadows = true;
}
