/*
 * Builds a physics capsule from radius, height and axis under the object's scale, upright first
 * and then turned for X or Z.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Busline.Engine.Physics;

/// <summary>A capsule <see cref="height"/> metres tall overall (caps included), standing along <see cref="direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public CapsuleAxis direction = CapsuleAxis.Y;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, bool solidBody)
    {
        var s = Abs(scale);
        float along = direction switch { CapsuleAxis.X => s.X, CapsuleAxis.Z => s.Z, _ => s.Y };
        // The cross-section stays round, so the larger of the two sideways scales sets the radius.
        float across = direction switch { CapsuleAxis.X => MathF.Max(s.Y, s.Z), CapsuleAxis.Z => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(radius * across, 1e-3f);
        // Length between the caps: height 2 and radius 0.5 at scale 1 give 1. At 0 a sphere
        // remains, which may be taller than the height.
        float straight = MathF.Max(height * along - 2f * r, 0f);
        var capsule = new CapsuleShape(r, straight);   // its length runs along its own Y
        if (direction == CapsuleAxis.Y) { into.Add(capsule); return; }
        // A quarter turn about Z lays Y along X; about X, along Z.
        var turn = direction == CapsuleAxis.X ? JMatrix.CreateRotationZ(MathF.PI / 2f) : JMatrix.CreateRotationX(MathF.PI / 2f);
        into.Add(new TransformedShape(capsule, turn));
    }
}
