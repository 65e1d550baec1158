using System.Numerics;

namespace Busline.Engine.Physics;

/// <summary>One contact between two colliders, as seen from the receiving side.</summary>
public readonly record struct CollisionInfo(Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
