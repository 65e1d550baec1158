using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Game.Frontend;

/// <summary>
/// A camera move: circles <see cref="pivot"/> at <see cref="radius"/> and <see cref="height"/>, starting at
/// <see cref="startAngle"/> and turning <see cref="degreesPerSecond"/>, always looking at the pivot raised by
/// <see cref="lookHeight"/>. It runs after the frame, so while it is on it decides where the camera is.
/// </summary>
public sealed class CameraSweep : Component
{
    public Vector3 pivot;
    public float radius = 12f;
    public float height = 3f;
    public float lookHeight = 1.5f;
    public float startAngle;
    public float degreesPerSecond = 20f;
    /// <summary>Eases the turn in and out over this many seconds (0: a steady turn for ever).</summary>
    public float duration;
    /// <summary>When above 0, the camera swings this many degrees either side of the start instead of turning on.</summary>
    public float swingDegrees;
    public float swingSeconds = 30f;

    private float _time;

    protected override void OnFirstRun() => Place();

    protected override void OnAfterFrame()
    {
        _time += Clock.FrameDeltaTime;
        Place();
    }

    private void Place()
    {
        float t = _time;
        if (duration > 0f)
        {
            // smoothstep over the duration: the camera sets off and arrives gently
            float u = Math.Clamp(_time / duration, 0f, 1f);
            t = duration * u * u * (3f - 2f * u);
        }
        float deg = swingDegrees > 0f && swingSeconds > 0f
            ? startAngle + swingDegrees * MathF.Sin(_time * 2f * MathF.PI / swingSeconds)
            : startAngle + degreesPerSecond * t;
        float a = deg * MathF.PI / 180f;
        var at = pivot + new Vector3(MathF.Sin(a) * radius, height, -MathF.Cos(a) * radius);
        Transform.Position = at;
        Transform.LookAt(pivot + new Vector3(0f, lookHeight, 0f));
    }
}
