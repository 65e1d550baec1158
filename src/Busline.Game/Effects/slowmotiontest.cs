using Busline.Engine.Core;

namespace Busline.Game.Effects;

#pragma warning disable CS8981 // the scenes name it in lower case
/// <summary>
/// Slow motion for the scene it is in: starts at normal speed, then halves any time scale of exactly 1, so
/// the scene runs at half speed whenever it is not paused, even after something resumes it at 1 (unless the
/// player turned slow motion off in the settings).
/// </summary>
public sealed class slowmotiontest : Component
{
    protected override void OnFirstRun() => Engine.Clock.TimeScale = 1f;

    protected override void OnFrame()
    {
        // A player who asked for no slow motion plays the scene at normal speed.
        bool reduced = Settings.GameSettings.Of(Engine).ReducedMotion;
        if (Engine.Clock.TimeScale == 1f && !reduced) Engine.Clock.TimeScale = 0.5f;
        else if (Engine.Clock.TimeScale == 0.5f && reduced) Engine.Clock.TimeScale = 1f;
    }
}
#pragma warning restore CS8981
