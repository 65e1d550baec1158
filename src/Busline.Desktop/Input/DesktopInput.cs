using System.Numerics;
using Busline.Engine.Input;
using Raylib_cs;
using Key = Busline.Engine.Input.Key;

namespace Busline.Desktop.Input;

/// <summary>
/// Copies the keyboard, mouse and first gamepad into the engine's input before each frame. The mouse is
/// the touch pointer; arrows/WASD and the left stick fill "Horizontal"/"Vertical"; Escape (and the
/// gamepad's right face button) is also the phone's back key.
/// </summary>
public sealed class DesktopInput
{
    /// <summary>Mouse axes are pixels of movement times this, so a brisk flick reads about ±1..±5 a frame.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeyTable();

    private readonly PointerButtonQueue _buttons = new();
    // Whether each key of the table was down on the keyboard last frame: a press or release is an edge of
    // this, whatever the game hears the key as.
    private readonly bool[] _wasDown = new bool[Keys.Length];

    // The pad buttons that work a dialog, and the keys they press while one is open.
    private static readonly (GamepadButton From, Key To)[] PadKeys =
    {
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down), (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right), (GamepadButton.RightFaceDown, Key.Return),
        (GamepadButton.LeftTrigger1, Key.PageUp), (GamepadButton.RightTrigger1, Key.PageDown),
    };
    private readonly bool[] _padWasDown = new bool[PadKeys.Length];

    /// <summary>Catches every press and release of the open window's mouse button as it happens; false with why not.</summary>
    public bool CatchQuickClicks(out string why) => MouseButtonHook.TryInstall(_buttons, out why);

    /// <summary>Forgets queued clicks and which keys were down (the window lost the focus).</summary>
    public void ForgetClicks()
    {
        _buttons.Clear();
        Array.Clear(_wasDown);
        Array.Clear(_padWasDown);
    }

    public void Update(InputState input)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            var (from, to) = Keys[i];
            bool down = Raylib.IsKeyDown(from);
            if (down && !_wasDown[i]) input.Press(to);
            else if (!down && _wasDown[i]) input.Release(to);
            _wasDown[i] = down;
        }
        bool escape = Raylib.IsKeyDown(KeyboardKey.Escape);
        bool padBack = Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
        if (escape || padBack) { if (!input.IsHeld(Key.Back)) input.Press(Key.Back); }
        else if (input.IsHeld(Key.Back)) input.Release(Key.Back);

        bool pad = Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < PadKeys.Length; i++)
        {
            bool down = pad && input.PadNavigates && Raylib.IsGamepadButtonDown(0, PadKeys[i].From);
            if (down && !_padWasDown[i]) input.Press(PadKeys[i].To);
            else if (!down && _padWasDown[i]) input.Release(PadKeys[i].To);
            _padWasDown[i] = down;
        }

        var mouse = Raylib.GetMousePosition();
        input.MovePointer(mouse);
        _buttons.Apply(input, Raylib.IsMouseButtonDown(MouseButton.Left), mouse);
        var delta = input.PointerDelta;
        input.SetAxis("Mouse X", delta.X * MouseAxisPerPixel);
        input.SetAxis("Mouse Y", -delta.Y * MouseAxisPerPixel);

        float h = 0f, v = 0f;
        if (Raylib.IsGamepadAvailable(0))
        {
            float dead = input.StickDeadZone;
            h += Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), dead) * input.StickGain;
            v += Stick(-Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY), dead);
            // Triggers: right accelerates, left brakes.
            float rt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f;
            float lt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f;
            if (rt > dead) v += rt;
            if (lt > dead) v -= lt;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) h -= 1f;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) h += 1f;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) v += 1f;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) v -= 1f;
        }
        KeyboardAxes.Apply(input, h, v);
    }

    /// <summary>A stick reading with its dead zone taken out: 0 inside it, the reading itself beyond it.</summary>
    public static float Stick(float reading, float deadZone) =>
        float.IsFinite(reading) && MathF.Abs(reading) > deadZone ? reading : 0f;

    private static (KeyboardKey, Key)[] BuildKeyTable()
    {
        var list = new List<(KeyboardKey, Key)>();
        // These loops rely on letters, digits and function keys being consecutive in both enums. A
        // member inserted inside such a run would shift the keys after it.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange(new[]
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Return), (KeyboardKey.KpEnter, Key.Return),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        });
        return list.ToArray();
    }
}
