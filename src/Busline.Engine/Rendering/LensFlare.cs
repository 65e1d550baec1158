using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>A glow at its object's position (lamps, brake lights); shown while enabled.</summary>
public sealed class LensFlare : Component
{
    public Rgba color = new(1f, 0.2f, 0.1f);
    public float brightness = 1f;
    public float radius = 0.25f;
}
