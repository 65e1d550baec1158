using Busline.Engine.Core;

namespace Busline.Game.Frontend;

/// <summary>The garage's turntable: turns slowly about the vertical axis, and holds still while the view is dragged.</summary>
public sealed class GarageTurntable : Component
{
    public float degreesPerSecond = 12f;
    public MouseOrbitScript? orbit;

    protected override void OnFrame()
    {
        if (orbit is { isDrag: true }) return;
        Transform.Rotate(new System.Numerics.Vector3(0f, degreesPerSecond * Clock.FrameDeltaTime, 0f));
    }
}
