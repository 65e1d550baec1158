using Busline.Engine.Core;

namespace Busline.Game.Effects;

/// <summary>
/// A button's switch for a scene's slow motion: switches the object carrying the slow-motion effect on, or
/// off again and back to normal speed (the effect itself never lets go of half speed).
/// </summary>
public sealed class SlowMotionSwitch : Component
{
    public SceneObject? slowMotion;

    public bool IsOn => slowMotion is { ActiveSelf: true };

    public void Toggle()
    {
        if (slowMotion == null) { Log.Error("SlowMotionSwitch: no slow-motion object is set."); return; }
        bool on = !slowMotion.ActiveSelf;
        slowMotion.SetActive(on);
        if (!on && Engine.Clock.TimeScale == 0.5f) Engine.Clock.TimeScale = 1f;
    }
}
