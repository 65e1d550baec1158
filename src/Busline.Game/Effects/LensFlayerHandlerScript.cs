using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.Timing;

namespace Busline.Game.Effects;

/// <summary>
/// A car's blue and red lights flashing in turn: blue twice, then red twice, one second for both on the
/// scaled clock (so they freeze while the game is paused), never both on at once.
/// </summary>
public sealed class LensFlayerHandlerScript : Component
{
    public LensFlare? car1BL;
    public LensFlare? car1RL;

    private static readonly Wait Short = Wait.Seconds(0.1f), Long = Wait.Seconds(0.2f);

    protected override void OnFirstRun()
    {
        if (car1BL != null) car1BL.Enabled = false;
        if (car1RL != null) car1RL.Enabled = false;
        StartSequence(blueLight());
    }

    // Blue hands over to red and red back to blue without end; one sequence does both, so the lights cost
    // nothing a frame.
    private IEnumerator blueLight()
    {
        while (true)
        {
            for (int light = 0; light < 2; light++)
            {
                var l = light == 0 ? car1BL : car1RL;
                Set(l, true);
                yield return Short;
                Set(l, false);
                yield return Short;
                Set(l, true);
                yield return Short;
                Set(l, false);
                yield return Long;
            }
        }
    }

    private static void Set(LensFlare? light, bool on)
    {
        if (light != null) light.Enabled = on;
    }
}
