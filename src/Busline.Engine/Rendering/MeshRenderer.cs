using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>
/// A shape drawn at its object's transform: a box, sphere, cylinder, capsule, plane, wedge (a ramp rising
/// along +Z) or a model file from content/models. <see cref="size"/> is in metres before the object's scale.
/// Objects marked static never move and are batched by the renderer.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape shape = MeshShape.Box;
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    public Rgba color = Rgba.Grey;
    public string model = "";
    public bool isStatic;
    /// <summary>Lit by the sun (false for glowing things such as lamps and signs).</summary>
    public bool lit = true;
}
