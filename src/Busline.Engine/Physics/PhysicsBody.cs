using System.Numerics;
using Busline.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Busline.Engine.Physics;

/// <summary>One body in the solver and the scene object whose transform it follows.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody body, SceneObject obj, RigidBody? owner)
    {
        Body = body;
        Object = obj;
        Owner = owner;
    }

    public readonly JBody Body;
    public readonly SceneObject Object;
    /// <summary>The rigid-body component, or null for a static collider's own body.</summary>
    public readonly RigidBody? Owner;
    public readonly List<Collider> Colliders = new();
    /// <summary>Transform version seen at the last sync; a different one means code moved the object.</summary>
    public int SeenVersion = int.MinValue;
    /// <summary>Body origin in the object's axes (the centre of mass of a rigid body).</summary>
    public Vector3 LocalOrigin;
    /// <summary>Velocity before the last solver step: the speed of an impact, before the contact ate it.</summary>
    public Vector3 VelocityBefore;
    public bool Alive = true;
    public int Index;
    /// <summary>Order of creation, which the moving list keeps.</summary>
    public long Sequence;
    /// <summary>Looked at every step: a rigid body, or scenery that code has moved.</summary>
    public bool InMoving;
}
