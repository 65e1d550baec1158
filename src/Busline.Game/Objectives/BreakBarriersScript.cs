using Busline.Game.Foundation;
using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Game.Objectives;

/// <summary>
/// On the bus: a barrier it runs into tips over and is left to the physics, once. Barriers stand still until
/// then; a trigger a little bigger than each lets it go a step before the bus touches it, so the bus meets a
/// loose barrier and not a wall.
/// </summary>
public sealed class BreakBarriersScript : Component
{
    protected override void OnCollision(CollisionInfo collision) => Break(collision.Other);

    protected override void OnTriggerEnter(Collider other) => Break(other);

    private void Break(Collider other)
    {
        var barrier = other.Object;
        if (barrier.Tag != Tags.Barrier) return;
        var body = other.OwnerBody;
        if (body != null) body.isKinematic = false;
        barrier.Transform.LocalEulerAngles = new System.Numerics.Vector3(330f, 0f, 0f);
        body?.AddForce(Transform.Forward * 0.0001f, ForceMode.Force);
        barrier.Tag = Tags.Untagged;
        Log.Info(StuntNames.BarrierLog);
    }
}
