using Busline.Engine.Prefs;

namespace Busline.Game.Foundation;

/// <summary>
/// The progress rules every screen shares, on the keys of one level family. Each read names its default
/// and each write happens at once; nothing is kept in memory.
/// </summary>
public static class Progress
{
    public const int CoinsPerLevel = 200;

    public static GameMode Mode(PreferenceStore prefs) => prefs.GetInt(PrefKeys.SelectedMode, 0) switch
    {
        1 => GameMode.Free,
        2 => GameMode.Career,
        _ => GameMode.None,
    };

    /// <summary>
    /// A finished level: pays 200 × the level into "UserCash" and unlocks the next level when this was the
    /// highest unlocked one. Returns the coins paid (0 when no family is chosen).
    /// </summary>
    public static int CompleteLevel(PreferenceStore prefs, GameMode mode)
    {
        var totalKey = PrefKeys.TotalLevelsKey(mode);
        var currentKey = PrefKeys.CurrentLevelKey(mode);
        if (totalKey == null || currentKey == null) return 0;
        int unlocked = prefs.GetInt(totalKey, 1);
        int level = prefs.GetInt(currentKey, 1);
        int cash = prefs.GetInt(PrefKeys.UserCash, 0);
        int pay = checked(CoinsPerLevel * level);
        prefs.SetInt(PrefKeys.UserCash, checked(cash + pay));
        if (level == unlocked) prefs.SetInt(totalKey, unlocked + 1);
        return pay;
    }

    /// <summary>
    /// Next on a level-complete screen: moves the current level on by one and names the scene to load —
    /// the next level, or the main menu after the last one.
    /// </summary>
    public static string NextLevel(PreferenceStore prefs, GameMode mode)
    {
        var currentKey = PrefKeys.CurrentLevelKey(mode);
        if (currentKey == null) return SceneNames.MainMenu;
        int next = prefs.GetInt(currentKey, 1) + 1;
        prefs.SetInt(currentKey, next);
        return next > PrefKeys.LevelsPerMode ? SceneNames.MainMenu : SceneNames.Level(mode, next)!;
    }

    /// <summary>A level selection screen starts with the highest unlocked level chosen.</summary>
    public static void StartLevelSelection(PreferenceStore prefs, GameMode mode)
    {
        var totalKey = PrefKeys.TotalLevelsKey(mode);
        var currentKey = PrefKeys.CurrentLevelKey(mode);
        if (totalKey == null || currentKey == null) return;
        prefs.SetInt(currentKey, prefs.GetInt(totalKey, 1));
    }

    /// <summary>Bus 1 is always owned; others once bought (1 under "Bus" + N + "Status").</summary>
    public static bool OwnsBus(PreferenceStore prefs, int bus) => bus == 1 || prefs.GetInt(PrefKeys.BusStatus(bus), 0) == 1;
}
