using Busline.Engine.Core;
using Busline.Game.Foundation;

namespace Busline.Game.Frontend;

/// <summary>
/// Ticks the levels of a grid that are done: every level below the family's unlocked count. Each level
/// button may carry a child named <see cref="markName"/>, hidden in the scene.
/// </summary>
public sealed class CompletedLevelMarks : Component
{
    public LevelGridScript? grid;
    public string markName = "Done";

    protected override void OnFirstRun()
    {
        if (grid == null) return;
        var key = PrefKeys.TotalLevelsKey(grid.Mode)!;
        int done = Prefs.GetInt(key, 1) - 1;
        for (int i = 0; i < grid.levelButton.Count; i++)
            grid.levelButton[i].Object.Child(markName)?.SetActive(i < done);
    }
}
