using System.Globalization;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.Foundation;

namespace Busline.Game.Frontend;

/// <summary>Says how far the player is in one level family ("3 of 15 done"), from its unlocked count.</summary>
public sealed class ModeProgressLabel : Component
{
    public GameMode mode = GameMode.Career;
    public UiText? text;

    protected override void OnFirstRun()
    {
        var key = PrefKeys.TotalLevelsKey(mode);
        if (text == null || key == null) return;
        int done = Math.Clamp(Prefs.GetInt(key, 1) - 1, 0, PrefKeys.LevelsPerMode);
        text.text = done == PrefKeys.LevelsPerMode
            ? "All 15 done ★"
            : done.ToString(CultureInfo.InvariantCulture) + " of 15 done";
    }
}
