using System.Numerics;

namespace Busline.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The rigid body the collider belongs to, or null for static scenery.</summary>
    public RigidBody? RigidBody => Collider.OwnerBody;
}
