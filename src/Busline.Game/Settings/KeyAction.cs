using Busline.Engine.Input;

namespace Busline.Game.Settings;

/// <summary>
/// A keyboard action the player can move to another key. <see cref="Heard"/> is the key the game reads for
/// it; the player's key is routed to that one, and the old key does nothing unless another action took it.
/// </summary>
public sealed record KeyAction(string Name, string Label, Key Heard)
{
    public string PrefKey => "settings.key." + Name;

    /// <summary>Every action the game reads from the keyboard, in the dialog's order.</summary>
    public static readonly KeyAction[] All =
    {
        new("accelerate", "Accelerate", Key.Up),
        new("brake", "Brake / reverse", Key.Down),
        new("steerLeft", "Steer left", Key.Left),
        new("steerRight", "Steer right", Key.Right),
        new("reset", "Reset bus", Key.Return),
        new("camera", "Camera", Key.C),
        new("nextBus", "Next bus", Key.PageDown),
        new("previousBus", "Previous bus", Key.PageUp),
        new("repair", "Repair / helicopter hold height", Key.R),
        new("helicopter", "Helicopter on/off", Key.H),
        new("heliUp", "Helicopter up", Key.B),
        new("heliDown", "Helicopter down", Key.Space),
        new("heliForward", "Forward (W)", Key.W),
        new("heliBack", "Back (S)", Key.S),
        new("heliLeft", "Left (A)", Key.A),
        new("heliRight", "Right (D)", Key.D),
        new("heliTurnLeft", "Helicopter turn left", Key.Q),
        new("heliTurnRight", "Helicopter turn right", Key.E),
    };

    /// <summary>Keys no action may take: the back key and the window's own.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.Back or Key.F11;
}
