using System.Numerics;

namespace Busline.Engine.Input;

/// <summary>
/// This frame's input: keys pressed this frame and held, the pointer (screen pixels, origin top left,
/// y down), named axes and the back key. Desktop or a test fills it before the frame runs; key and
/// pointer edges clear at the end of the frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _up = new bool[Enum.GetValues<Key>().Length];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal)
    {
        ["Horizontal"] = 0f, ["Vertical"] = 0f, ["Mouse X"] = 0f, ["Mouse Y"] = 0f,
    };

    // Which key the game hears for each key pressed: itself unless the player moved an action to another key.
    private readonly Key[] _route = IdentityRoute();

    /// <summary>Stick readings within this of the centre count as centred (0..0.9).</summary>
    public float StickDeadZone { get; set; } = 0.15f;
    /// <summary>
    /// True while a dialog takes the keyboard: the gamepad's d-pad, face and shoulder buttons then press the
    /// arrows, Return and Page Up/Down, so the dialog works from the pad too.
    /// </summary>
    public bool PadNavigates { get; set; }
    /// <summary>Stick steering is multiplied by this before it is clamped to ±1.</summary>
    public float StickGain { get; set; } = 1f;

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    /// <summary>Pointer movement of this frame in pixels (the source of "Mouse X"/"Mouse Y").</summary>
    public Vector2 PointerDelta { get; set; }

    public bool BackPressed => _down[(int)Key.Back] || _down[(int)Key.Escape];

    public bool IsDown(Key key) => _down[(int)key];
    public bool IsHeld(Key key) => _held[(int)key];
    public bool IsUp(Key key) => _up[(int)key];
    public bool AnyHeld(Key a, Key b) => _held[(int)a] || _held[(int)b];

    /// <summary>
    /// Routes presses of <paramref name="pressed"/> to <paramref name="heard"/> (Key.None: the key does nothing).
    /// Held keys are let go first, so a key changed while held is not left down.
    /// </summary>
    public void Route(Key pressed, Key heard)
    {
        if (pressed == Key.None) return;
        if (_held[(int)_route[(int)pressed]]) Release(pressed);
        _route[(int)pressed] = heard;
    }

    /// <summary>What the game hears when <paramref name="pressed"/> is pressed.</summary>
    public Key RoutedTo(Key pressed) => _route[(int)pressed];

    /// <summary>The key last pressed this frame as it is on the keyboard, before its route (None: no press).</summary>
    public Key LastKeyPressed { get; private set; }

    /// <summary>Takes every key press of this frame (a dialog that has the keyboard); held keys stay held.</summary>
    public void ConsumeKeys()
    {
        Array.Clear(_down);
        Array.Clear(_up);
    }

    /// <summary>Every key heard as itself again.</summary>
    public void ClearRoutes()
    {
        ReleaseAll();
        for (int i = 0; i < _route.Length; i++) _route[i] = (Key)i;
    }

    private static Key[] IdentityRoute()
    {
        var r = new Key[Enum.GetValues<Key>().Length];
        for (int i = 0; i < r.Length; i++) r[i] = (Key)i;
        return r;
    }

    /// <summary>A key of the keyboard went down; the game hears the key it is routed to.</summary>
    public void Press(Key key)
    {
        if (key != Key.None && !_held[(int)_route[(int)key]]) LastKeyPressed = key;
        key = _route[(int)key];
        if (key == Key.None) return;
        if (!_held[(int)key]) _down[(int)key] = true;
        _held[(int)key] = true;
    }

    public void Release(Key key)
    {
        key = _route[(int)key];
        if (key == Key.None) return;
        if (_held[(int)key]) _up[(int)key] = true;
        _held[(int)key] = false;
    }

    /// <summary>
    /// Takes this frame's back press for whoever handled it first (a full-screen ad), so the screen below
    /// does not act on the same press.
    /// </summary>
    public bool ConsumeBack()
    {
        if (!BackPressed) return false;
        _down[(int)Key.Back] = false;
        _down[(int)Key.Escape] = false;
        return true;
    }

    /// <summary>Axis value, 0 for an axis no device has set.</summary>
    public float Axis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(value, -1000f, 1000f);

    public void PointerDown(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) PointerPressedThisFrame = true;
        PointerHeld = true;
    }

    public void PointerUp(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) PointerReleasedThisFrame = true;
        PointerHeld = false;
    }

    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    /// <summary>Clears this frame's edges; held state stays.</summary>
    internal void EndFrame()
    {
        LastKeyPressed = Key.None;
        Array.Clear(_down);
        Array.Clear(_up);
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        PointerDelta = Vector2.Zero;
    }

    /// <summary>Lets go of everything, for a lost window focus or a script that starts over.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _held.Length; i++) if (_held[i]) { _up[i] = true; _held[i] = false; }
        if (PointerHeld) PointerUp(PointerPosition);
    }
}
