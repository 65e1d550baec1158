using System.Numerics;
using Busline.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Busline.Engine.Physics;

/// <summary>
/// Base of every collision shape component. A collider under an enabled <see cref="RigidBody"/> (on its object
/// or above it) moves with that body; one without is static scenery, and when code moves its transform it is
/// carried along as an unstoppable (kinematic) body, so a walking figure still hits triggers and pushes things.
/// A trigger never pushes anything: it reports the colliders that enter and leave it, to the components of
/// both objects.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter and leave but never pushes anything.</summary>
    public bool isTrigger;
    /// <summary>Offset of the shape from the object's origin, in the object's axes (scaled with it).</summary>
    public Vector3 center;
    /// <summary>0..31; ray casts can skip layers by mask.</summary>
    public int layer;
    /// <summary>Friction of static scenery; a rigid body uses its own.</summary>
    public float friction = 0.6f;

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal readonly List<RigidBodyShape> Shapes = new();
    // Triggers: the solid colliders inside now and at the last step, and the body the trigger rides on.
    internal readonly List<Collider> Inside = new();
    internal readonly List<Collider> InsideNext = new();
    internal RigidBody? TriggerOwner;
    internal RigidBodyShape? TriggerShape;

    /// <summary>The rigid body this collider moves with, or null.</summary>
    public RigidBody? OwnerBody => Body?.Owner ?? TriggerOwner;

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsInWorld => World != null;

    /// <summary>The shapes for this collider in its own axes, centred on its origin plus <see cref="center"/>.</summary>
    /// <param name="scale">World scale of the object.</param>
    /// <param name="solidBody">True when the shape will move with a dynamic body (meshes must then be convex).</param>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, bool solidBody);

    /// <summary>One convex shape for trigger tests.</summary>
    internal virtual RigidBodyShape BuildTriggerShape(Vector3 scale)
    {
        var list = new List<RigidBodyShape>(1);
        BuildShapes(list, scale, solidBody: true);
        return list[0];
    }

    protected internal sealed override void OnEnabled() => PhysicsWorld.Of(Engine).AddCollider(this);

    protected internal sealed override void OnDisabled() => World?.RemoveCollider(this);

    /// <summary>Rebuilds the shape after a size or trigger flag changed at run time.</summary>
    public void Rebuild()
    {
        if (World == null) return;
        var w = World;
        w.RemoveCollider(this);
        w.AddCollider(this);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
