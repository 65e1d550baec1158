using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Game.Objectives;

/// <summary>What both fail volumes do as the bus enters: the picture, half speed, and the failure a second of level time on.</summary>
internal static class StuntFail
{
    public const float SlowMotion = 0.5f;
    public const float Delay = 1f;

    public static void Begin(Component fail, UiImage? failedimage)
    {
        fail.Log.Info(StuntNames.FailLog);
        if (failedimage != null) failedimage.Enabled = true;
        fail.Clock.TimeScale = SlowMotion;
        fail.CallLater("Gameovershow", Delay);
    }
}
