using Busline.Game.Foundation;
using Busline.Engine.Physics;

namespace Busline.Game.Objectives;

/// <summary>The arrival volume inside an intermediate stop's bus door: a passenger who walks in has boarded.</summary>
public sealed class PassengerEndPosition : Busline.Engine.Core.Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Passengers) return;
        ParkingPositionScript.PassengerCount++;
        other.Object.SetActive(false);
    }
}
