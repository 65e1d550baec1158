using System.Globalization;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Game.Effects;

/// <summary>
/// Spins its rigid body with the pointer's sideways movement ("Mouse X"): moving right spins it about the
/// downward axis. Still pointer, no spin. Writes the pointer movement to the log every frame, as a probe.
/// </summary>
public sealed class Rotater : Component
{
    public float rotationSpeed;
    public RigidBody? rigid;

    protected override void OnFirstRun() => rigid = Get<RigidBody>();

    protected override void OnFrame()
    {
        float a = Input.Axis("Mouse X");
        if (rigid != null) rigid.angularVelocity = Vector3Axes.Up * (-a) * rotationSpeed * Clock.DeltaTime;
        Log.Info(a.ToString(CultureInfo.InvariantCulture));
    }
}
