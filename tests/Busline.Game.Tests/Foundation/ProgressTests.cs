/*
 * Checks the rules by which finishing a level pays coins, unlocks the next one and names the scene
 * to play. Each test fills a store held in memory through Store, calls a static Progress method on
 * it and reads the keys back, so no scene or engine step is involved. Career and Free keep their
 * counters under different keys but share one cash key, which is why the mode is passed along with
 * the store.
 */
using Busline.Engine.Prefs;
using Busline.Game.Foundation;
using Busline.TestSupport;

namespace Busline.Game.Tests.Foundation;

public class ProgressTests : GameTestBase
{
    private static PreferenceStore Store(params (string Key, int Value)[] values)
    {
        var store = new PreferenceStore(new MemoryPreferenceBackend());
        foreach (var (k, v) in values) store.SetInt(k, v);
        return store;
    }

    [Theory]
    // fresh install, career level 1
    [InlineData(GameMode.Career, 0, 0, 0, 200, 2)]
    // level 7 when it is the highest unlocked
    [InlineData(GameMode.Career, 7, 7, 100, 1500, 8)]
    // replaying level 3 with 8 unlocked pays and unlocks nothing
    [InlineData(GameMode.Career, 3, 8, 0, 600, 8)]
    // the last level unlocks "16"
    [InlineData(GameMode.Free, 15, 15, 0, 3000, 16)]
    public void CompletingALevelPaysAndUnlocks(GameMode mode, int level, int unlocked, int cash, int cashAfter, int unlockedAfter)
    {
        // The key lookups can return null, so the rows here use only modes that have counters.
        var current = PrefKeys.CurrentLevelKey(mode)!;
        var total = PrefKeys.TotalLevelsKey(mode)!;
        var prefs = Store((PrefKeys.UserCash, cash));
        // Zero in a row means the key stays unset, which is how the fresh install case is built:
        // level and unlocked count then both fall back to 1.
        if (level > 0) prefs.SetInt(current, level);
        if (unlocked > 0) prefs.SetInt(total, unlocked);

        Progress.CompleteLevel(prefs, mode);

        // The pay is 200 times the level: level 7 adds 1400 to 100 and gives 1500, level 15 gives
        // 3000.
        Assert.Equal(cashAfter, prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal(unlockedAfter, prefs.GetInt(total, 1));
    }

    [Fact]
    public void TheFamiliesKeepSeparateCounters()
    {
        var prefs = Store((PrefKeys.CurrentLevelFree, 2), (PrefKeys.TotalLevelsFree, 2), (PrefKeys.TotalLevels, 5));
        Progress.CompleteLevel(prefs, GameMode.Free);
        Assert.Equal(3, prefs.GetInt(PrefKeys.TotalLevelsFree));
        Assert.Equal(5, prefs.GetInt(PrefKeys.TotalLevels));
        Assert.Equal(400, prefs.GetInt(PrefKeys.UserCash));
    }

    [Theory]
    [InlineData(GameMode.Career, 3, "Level4")]
    [InlineData(GameMode.Free, 14, "LevelStunt15")]
    [InlineData(GameMode.Career, 15, "MainMenu")]
    public void NextMovesTheCurrentLevelOn(GameMode mode, int level, string scene)
    {
        var prefs = Store((PrefKeys.CurrentLevelKey(mode)!, level));
        Assert.Equal(scene, Progress.NextLevel(prefs, mode));
        // The counter moves on even past the last level: from 15 it becomes 16 while the returned
        // scene is the main menu.
        Assert.Equal(level + 1, prefs.GetInt(PrefKeys.CurrentLevelKey(mode)!));
    }

    [Fact]
    public void NoModeChosenTouchesNothing()
    {
        var prefs = Store();
        Assert.Equal(GameMode.None, Progress.Mode(prefs));
        Assert.Equal(0, Progress.CompleteLevel(prefs, GameMode.None));
        Progress.StartLevelSelection(prefs, GameMode.None);
        // An empty store shows that neither reading the mode nor the two calls with None wrote a
        // default.
        Assert.Equal(0, prefs.Count);
        // A stored number outside the known modes reads as None.
        prefs.SetInt(PrefKeys.SelectedMode, 7);
        Assert.Equal(GameMode.None, Progress.Mode(prefs));
    }

    [Fact]
    public void LevelSelectionStartsAtTheHighestUnlockedLevel()
    {
        var prefs = Store((PrefKeys.TotalLevels, 6), (PrefKeys.CurrentLevel, 2));
        Progress.StartLevelSelection(prefs, GameMode.Career);
        Assert.Equal(6, prefs.GetInt(PrefKeys.CurrentLevel));
        // No Free total is stored, so selection starts at level 1 and ignores the Career total of
        // 6.
        Progress.StartLevelSelection(prefs, GameMode.Free);
        Assert.Equal(1, prefs.GetInt(PrefKeys.CurrentLevelFree));
    }

    [Theory]
    [InlineData(1, "Bus1Status")]
    [InlineData(6, "Bus6Status")]
    [InlineData(12, "Bus12Status")]
    public void BusKeysAreSpelledWithoutLeadingZeros(int bus, string key) => Assert.Equal(key, PrefKeys.BusStatus(bus));

    [Fact]
    public void BusOneIsAlwaysOwned()
    {
        var prefs = Store((PrefKeys.BusStatus(3), 1));
        Assert.True(Progress.OwnsBus(prefs, 1));
        Assert.False(Progress.OwnsBus(prefs, 2));
        Assert.True(Progress.OwnsBus(prefs, 3));
    }
}
