using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Game.Objectives;

/// <summary>
/// The stunt course's parts of a bus ride on a child of the bus with a box of its own, so that the trigger
/// volumes of the course report to them. The box is fitted a little inside the bus's shell when the bus first
/// runs, so it never touches anything the shell does not, whatever the bus model.
/// </summary>
public sealed class StuntGear : Component
{
    /// <summary>How far inside the shell the box stays, metres on each side.</summary>
    public float inset = 0.1f;

    protected override void OnCreated()
    {
        var shell = Object.Transform.Parent?.Object.Child("body")?.Get<BoxCollider>();
        var own = Get<BoxCollider>();
        if (shell == null || own == null)
        {
            Log.Error($"StuntGear on {Object.Path} needs a box collider of its own and a bus with a boxed body beside it.");
            return;
        }
        var shellT = shell.Transform;
        own.size = Vector(shell.size.X - 2f * inset, shell.size.Y - 2f * inset, shell.size.Z - 2f * inset);
        own.center = Transform.InverseTransformPoint(shellT.TransformPoint(shell.center));
        own.Rebuild();
    }

    private static System.Numerics.Vector3 Vector(float x, float y, float z) => new(MathF.Max(x, 0.1f), MathF.Max(y, 0.1f), MathF.Max(z, 0.1f));
}
