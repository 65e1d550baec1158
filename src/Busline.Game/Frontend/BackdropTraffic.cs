using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Game.Frontend;

/// <summary>
/// Scenery traffic behind a menu: each child drives straight on along its own heading at <see cref="speed"/>
/// and comes back in at the other end once it leaves the stretch between <see cref="fromZ"/> and <see cref="toZ"/>.
/// </summary>
public sealed class BackdropTraffic : Component
{
    public float speed = 7f;
    public float fromZ = -150f;
    public float toZ = 150f;

    protected override void OnFrame()
    {
        float step = speed * Clock.FrameDeltaTime;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var car = t.Child(i);
            var p = car.LocalPosition + car.LocalRotation.Forward() * step;
            if (p.Z > toZ) p.Z = fromZ;
            else if (p.Z < fromZ) p.Z = toZ;
            car.LocalPosition = p;
        }
    }
}

internal static class QuaternionHeading
{
    public static Vector3 Forward(this Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
}
