using Busline.Game.Foundation;
using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Game.Objectives;

/// <summary>On the bus: hides the route marker once the bus reaches a checkpoint.</summary>
public sealed class CheckPointScript : Component
{
    public SceneObject? checkpointpath;
    public Transform? checkpointpos;
    public Transform? temppos;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Checkpoint) return;
        checkpointpath?.SetActive(false);
    }
}
