using Busline.Engine.Core;

namespace Busline.Engine.Physics;

/// <summary>Base of every collision shape component; the physics world fills in the rest.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter and leave but never pushes anything.</summary>
    public bool isTrigger;
}
