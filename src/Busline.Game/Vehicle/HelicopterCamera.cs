using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Game.Vehicle;

/// <summary>
/// A chase camera for the helicopter: behind it along its forward (local x) axis and above, turning with its
/// heading but not with its pitch and roll, eased so that the tilts read on screen.
/// </summary>
public sealed class HelicopterCamera : Component
{
    public Transform? target;
    public float distance = 22f;
    public float height = 7f;
    public float follow = 3f;

    protected override void OnFirstRun() => Place(1f);

    protected override void OnAfterFrame() => Place(Math.Clamp(Clock.UnscaledDeltaTime * follow, 0f, 1f));

    private void Place(float k)
    {
        if (target == null) return;
        var forward = target.Right;                                  // the helicopter flies along its x axis
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitX;
        var want = target.Position - flat * distance + new Vector3(0f, height, 0f);
        if (want.Y < 1.5f) want.Y = 1.5f;
        Transform.Position = Vector3.Lerp(Transform.Position, want, k);
        Transform.LookAt(target.Position + new Vector3(0f, 1.5f, 0f));
    }
}
