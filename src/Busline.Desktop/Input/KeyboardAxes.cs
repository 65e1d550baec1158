using Busline.Engine.Input;

namespace Busline.Desktop.Input;

/// <summary>
/// "Horizontal" and "Vertical" from the held arrow and WASD keys of the engine's input, plus any stick.
/// Played and scripted frames both go through here, so a script holding Up drives the bus as a player does.
/// </summary>
public static class KeyboardAxes
{
    public static void Apply(InputState input, float extraHorizontal = 0f, float extraVertical = 0f)
    {
        float h = Held(input, Key.Right, Key.D) - Held(input, Key.Left, Key.A) + extraHorizontal;
        float v = Held(input, Key.Up, Key.W) - Held(input, Key.Down, Key.S) + extraVertical;
        input.SetAxis("Horizontal", Math.Clamp(h, -1f, 1f));
        input.SetAxis("Vertical", Math.Clamp(v, -1f, 1f));
    }

    private static float Held(InputState input, Key a, Key b) => input.AnyHeld(a, b) ? 1f : 0f;
}
