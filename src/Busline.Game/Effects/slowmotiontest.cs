using Busline.Engine.Core;

namespace Busline.Game.Effects;

#pragma warning disable CS8981 // the scenes name it in lower case
/// <summary>
/// Slow motion for the scene it is in: starts at normal speed, then halves any time scale of exactly 1, so
/// the scene runs at half speed whenever it is not paused, even after something resumes it at 1.
/// </summary>
public sealed class slowmotiontest : Component
{
    protected override void OnFirstRun() => Engine.Clock.TimeScale = 1f;

    protected override void OnFrame()
    {
        if (Engine.Clock.TimeScale == 1f) Engine.Clock.TimeScale = 0.5f;
    }
}
#pragma warning restore CS8981
