using Busline.Engine.Core;

namespace Busline.Game.Vehicle;

/// <summary>What an on-screen helicopter button does while it is held.</summary>
public enum HelicopterAction { Up, Down, Left, Right, Forward, Backward, RotateLeft, RotateRight, Hover }

/// <summary>
/// An on-screen helicopter control: while the pointer holds it, it runs its operation once a frame, as the
/// key would, and like the keys only once the rotor is up to speed (otherwise speed would build up on the
/// pad and be let loose at spin-up). Bind the button's pointer down to <see cref="Press"/> and up to <see cref="Release"/>.
/// </summary>
public sealed class HelicopterHoldButton : Component
{
    public HelicopterVantor? helicopter;
    public HelicopterAction action;

    public bool IsHeld { get; private set; }

    public void Press() => IsHeld = true;
    public void Release() => IsHeld = false;

    protected override void OnDisabled() => IsHeld = false;

    protected override void OnFrame()
    {
        if (!IsHeld || helicopter is not { CanHelicopterfly: true } h) return;
        switch (action)
        {
            case HelicopterAction.Up: h.MoveUp(); break;
            case HelicopterAction.Down: h.MoveDown(); break;
            case HelicopterAction.Left: h.MoveLeft(); break;
            case HelicopterAction.Right: h.MoveRight(); break;
            case HelicopterAction.Forward: h.MoveForward(); break;
            case HelicopterAction.Backward: h.MoveBackward(); break;
            case HelicopterAction.RotateLeft: h.RotateLeft(); break;
            case HelicopterAction.RotateRight: h.RotateRight(); break;
            case HelicopterAction.Hover: h.FixHeight(); break;
        }
    }
}
