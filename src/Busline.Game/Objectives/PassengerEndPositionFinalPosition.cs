/*
 * Adds each arriving passenger to the static count that FinalPositionScript exposes as Arrived,
 * then deactivates the passenger; colliders with other tags are ignored.
 */
using Busline.Game.Foundation;
using Busline.Engine.Physics;

namespace Busline.Game.Objectives;

/// <summary>The arrival volume of the last stop.</summary>
public sealed class PassengerEndPositionFinalPosition : Busline.Engine.Core.Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Passengers) return;
        FinalPositionScript.PassengerCount++;
        other.Object.SetActive(false);
    }
}
