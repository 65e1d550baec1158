using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Game.Objectives;

/// <summary>The parked traffic's box colliders, off in the scene, come on one second into the level.</summary>
public sealed class EnableTrafficColliders : Component
{
    public const float Delay = 1f;

    public BoxCollider[] trafficCars = Array.Empty<BoxCollider>();

    protected override void OnFirstRun() => CallLater(nameof(EnableBoxCollidersOfTrafficCars), Delay);

    public void EnableBoxCollidersOfTrafficCars()
    {
        foreach (var c in trafficCars)
            if (c != null && !c.IsDestroyed) c.Enabled = true;
    }
}
