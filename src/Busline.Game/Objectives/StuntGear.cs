using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Kit.Vehicles;

namespace Busline.Game.Objectives;

/// <summary>
/// The stunt course's parts of a bus ride on a child of the bus with a box of its own, so that the trigger
/// volumes of the course report to them. When the bus first runs the gear fits itself to the bus: the box a
/// little inside the shell (it never touches anything the shell does not), the roof beacon on the roof, the
/// afterburners at the back, and the jump camera's resting distance to the bus's own chase distance.
/// </summary>
public sealed class StuntGear : Component
{
    /// <summary>How far inside the shell the box stays, metres on each side.</summary>
    public float inset = 0.1f;
    /// <summary>How much further back the camera pulls during a jump, metres.</summary>
    public float jumpPullBack = 9f;

    protected override void OnCreated()
    {
        var bus = Object.Transform.Parent?.Object;
        var shell = bus?.Child("body")?.Get<BoxCollider>();
        var own = Get<BoxCollider>();
        if (bus == null || shell == null || own == null)
        {
            Log.Error($"StuntGear on {Object.Path} needs a box collider of its own and a bus with a boxed body beside it.");
            return;
        }
        var s = shell.size;
        own.size = new Vector3(MathF.Max(s.X - 2f * inset, 0.1f), MathF.Max(s.Y - 2f * inset, 0.1f), MathF.Max(s.Z - 2f * inset, 0.1f));
        var centre = Transform.InverseTransformPoint(shell.Transform.TransformPoint(shell.center));
        own.center = centre;
        own.Rebuild();

        if (Object.Child("Beacon") is { } beacon) beacon.Transform.LocalPosition = centre + new Vector3(0f, s.Y * 0.5f + 0.06f, s.Z * 0.25f);
        float back = centre.Z - s.Z * 0.5f - 0.3f;
        if (Object.Child("Burners/BurnerL") is { } left) left.Transform.LocalPosition = new Vector3(-s.X * 0.3f, 0.9f, back);
        if (Object.Child("Burners/BurnerR") is { } right) right.Transform.LocalPosition = new Vector3(s.X * 0.3f, 0.9f, back);

        if (Get<RigidbodyPause>() is { } jump && bus.Get<VehicleViewConfig>() is { viewDistance: > 0f } view)
        {
            jump.startingdistance = view.viewDistance;
            jump.enddistance = view.viewDistance + jumpPullBack;
        }
    }
}
