using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.UI;

namespace Busline.Game.Frontend;

/// <summary>
/// The garage camera: dragging on the scene's drag area turns it around <see cref="target"/>; it always eases
/// into the orbit pose of the last drag, and the height angle stays within the limits.
/// </summary>
public sealed class MouseOrbitScript : Component
{
    public const float DragFactor = 0.02f;

    public SceneObject? target;
    public float distance = 10f;
    public float lerpSpeed = 15f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public bool isDrag;
    /// <summary>Orbit angles in degrees: x around the vertical axis, y above the horizon.</summary>
    public float x;
    public float y;

    private UiPointerTriggers? _area;
    private Action<PointerEventInfo>? _onDrag, _onUp;

    protected override void OnFirstRun()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        // Angles come back in 0..360: a camera tilted up by 10 degrees reads 350, which is -10, not a
        // height to clamp down to the top limit.
        y = angles.X > 180f ? angles.X - 360f : angles.X;
        _area = FindOfType<UiPointerTriggers>();
        if (_area != null)
        {
            _onDrag = _ => OnPointerDrag();
            _onUp = _ => OnEndDrag();
            _area.Dragged += _onDrag;
            _area.Up += _onUp;
        }
        else Log.Warning($"MouseOrbitScript on {Object.Path}: the scene has no drag area; the camera cannot be turned.");
        var body = Get<RigidBody>();
        if (body != null) body.freezeRotation = true;
        Clock.TimeScale = 1f;
    }

    protected override void OnDestroyed()
    {
        if (_area != null && !_area.IsDestroyed)
        {
            if (_onDrag != null) _area.Dragged -= _onDrag;
            if (_onUp != null) _area.Up -= _onUp;
        }
    }

    /// <summary>A drag on the area: the camera follows the pointer. Logged once per drag.</summary>
    public void OnPointerDrag()
    {
        if (!isDrag) Log.Info("Drag");
        isDrag = true;
    }

    public void OnEndDrag() => isDrag = false;

    protected override void OnFrame()
    {
        if (isDrag)
        {
            x += Input.Axis("Mouse X") * xSpeed * DragFactor;
            y -= Input.Axis("Mouse Y") * ySpeed * DragFactor;
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        if (target == null || target.IsDestroyed) return;
        var rotation = Transform.FromEuler(new Vector3(y, x, 0f));
        var position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Transform.Position;
        float k = Math.Clamp(lerpSpeed * Clock.FrameDeltaTime, 0f, 1f);
        Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, position, k), Quaternion.Slerp(Transform.Rotation, rotation, k));
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
