using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Game.Vehicle;

/// <summary>
/// The on-screen steering wheel: turned by the finger's angle around its centre (ignoring the 20 pixels
/// around the centre), clamped to ± <see cref="maximumSteeringAngle"/>, springing back when let go, and
/// sending its position as a steer value to the shared input every frame.
/// </summary>
public sealed class SteeringWheel : Component
{
    private const float DeadZone = 20f;

    public UiGraphic? UI_Element;
    public UiRect? rectT;
    public Vector2 centerPoint;
    public float maximumSteeringAngle = 200f;
    public float wheelReleasedSpeed = 200f;
    public float wheelAngle;
    public float wheelPrevAngle;
    public bool wheelBeingHeld;
    public SceneObject? InputController;

    private bool _releasedThisFrame;

    protected override void OnFirstRun()
    {
        if (UI_Element == null)
        {
            Log.Error($"SteeringWheel on {Object.Path} has no UI_Element to turn.");
            return;
        }
        rectT = UI_Element.Object.Get<UiRect>();
        var triggers = UI_Element.Object.Get<UiPointerTriggers>() ?? UI_Element.Object.Add<UiPointerTriggers>();
        triggers.Down += PressEvent;
        triggers.Dragged += DragEvent;
        triggers.Up += ReleaseEvent;
        ComputeCenter();
    }

    /// <summary>Centre of the wheel on screen: midway between the bottom-left and top-right corners.</summary>
    public void ComputeCenter()
    {
        if (rectT == null) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        rectT.GetScreenCorners(corners);
        centerPoint = (corners[0] + corners[2]) * 0.5f;
    }

    public float GetClampedValue() => wheelAngle / maximumSteeringAngle;
    public float GetAngle() => wheelAngle;

    /// <summary>Unsigned angle in degrees between the screen's up direction and the pointer seen from the centre.</summary>
    public float FingerAngle(Vector2 pointer)
    {
        var d = pointer - centerPoint;
        float len = d.Length();
        if (len < 1e-6f) return 0f;
        // Screen y grows downwards, so "up" is -y.
        float cos = Math.Clamp(-d.Y / len, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    public void PressEvent(PointerEventInfo e)
    {
        // The window may have been resized since the first run: measure the centre where the wheel is now.
        ComputeCenter();
        wheelBeingHeld = true;
        wheelPrevAngle = FingerAngle(e.Position);
    }

    public void DragEvent(PointerEventInfo e)
    {
        var p = e.Position;
        float a = FingerAngle(p);
        if (Vector2.Distance(p, centerPoint) > DeadZone)
        {
            if (p.X > centerPoint.X) wheelAngle += a - wheelPrevAngle;
            else wheelAngle -= a - wheelPrevAngle;
        }
        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = a;
    }

    public void ReleaseEvent(PointerEventInfo e)
    {
        DragEvent(e);
        wheelBeingHeld = false;
        _releasedThisFrame = true;
    }

    /// <summary>Hidden (a pause, the other steering scheme, the end of a level): the bus no longer steers by it.</summary>
    protected override void OnDisabled()
    {
        wheelBeingHeld = false;
        _releasedThisFrame = false;
        wheelAngle = 0f;
        if (UI_Element != null) UI_Element.Transform.LocalEulerAngles = Vector3.Zero;
        if (InputController is { IsDestroyed: false } && Object.Scene is { IsLive: true }) Send(InputController, "SetSteerInput", 0f);
    }

    protected override void OnFrame()
    {
        // The spring starts the frame after the finger lets go, so that frame still sends where it was let go.
        if (!wheelBeingHeld && !_releasedThisFrame && MathF.Abs(wheelAngle) > 1e-4f)
        {
            float step = wheelReleasedSpeed * Clock.DeltaTime;
            if (MathF.Abs(wheelAngle) > step) wheelAngle -= MathF.CopySign(step, wheelAngle);
            else wheelAngle = 0f;
        }
        else if (!wheelBeingHeld && MathF.Abs(wheelAngle) <= 1e-4f) wheelAngle = 0f;
        _releasedThisFrame = false;
        if (UI_Element != null) UI_Element.Transform.LocalEulerAngles = new Vector3(0f, 0f, -wheelAngle);
        if (InputController != null) Send(InputController, "SetSteerInput", wheelAngle / maximumSteeringAngle);
    }
}
