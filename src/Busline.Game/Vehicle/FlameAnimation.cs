using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;
using Busline.Engine.UI;

namespace Busline.Game.Vehicle;

/// <summary>A flame that flickers through four pictures on an image, hidden for one beat of every five.</summary>
public sealed class FlameAnimation : Component
{
    public string flame1 = "";
    public string flame2 = "";
    public string flame3 = "";
    public string flame4 = "";
    /// <summary>The image the pictures are shown on; its own object's image when none is set.</summary>
    public UiImage? Flame;
    /// <summary>Seconds per picture.</summary>
    public float time;

    private bool _started;

    protected override void OnFirstRun()
    {
        time = 0.03f;
        Flame ??= Get<UiImage>();
        _started = true;
        StartSequence(Flicker());
    }

    // Hidden with the nitro button, the flame's sequence ends; it flickers again when it is shown again.
    protected override void OnEnabled()
    {
        if (_started) StartSequence(Flicker());
    }

    private IEnumerator Flicker()
    {
        var beat = Wait.Seconds(time);
        while (true)
        {
            yield return beat;
            if (Flame != null) { Flame.Enabled = true; Flame.sprite = flame1; }
            yield return beat;
            if (Flame != null) Flame.sprite = flame2;
            yield return beat;
            if (Flame != null) Flame.sprite = flame3;
            yield return beat;
            if (Flame != null) Flame.sprite = flame4;
            yield return beat;
            if (Flame != null) Flame.Enabled = false;
        }
    }
}
