/*
 * Checks how key presses made between frames appear to a component that reads the input once per
 * frame.
 */
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;

namespace Busline.Engine.Tests;

public class InputTests
{
    private sealed class KeyWatch : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnFrame()
        {
            var i = Input;
            // Four columns: down, held, up and back, with a dash for false. "DH--" is the first
            // frame of a press.
            Seen.Add($"{(i.IsDown(Key.Space) ? "D" : "-")}{(i.IsHeld(Key.Space) ? "H" : "-")}{(i.IsUp(Key.Space) ? "U" : "-")}{(i.BackPressed ? "B" : "-")}");
        }
    }

    [Fact]
    public void EdgesLastOneFrameHeldKeysLastAndAQuickTapBetweenFramesIsNotLost()
    {
        KeyWatch? w = null;
        using var host = HeadlessHost.ForCode(("S", s => w = s.Create("W").Add<KeyWatch>()));
        host.Load("S");
        var input = host.Engine.Input;

        input.Press(Key.Space); host.Step();
        host.Step();
        input.Release(Key.Space); host.Step();
        host.Step();
        // Both edges are kept, yet the key is no longer held when the frame reads it, giving
        // "D-U-".
        input.Press(Key.Space); input.Release(Key.Space); host.Step(); // pressed and let go between two frames
        // Escape is never released, so the blank entry after "---B" shows that BackPressed lasts
        // one frame.
        input.Press(Key.Escape); host.Step();
        host.Step();

        Assert.Equal(new[] { "DH--", "-H--", "--U-", "----", "D-U-", "---B", "----" }, w!.Seen);
    }
}
