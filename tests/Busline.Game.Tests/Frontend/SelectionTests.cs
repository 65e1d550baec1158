/*
 * Follows the player from the mode screen through a level grid to the bus garage, and checks the
 * stored numbers that carry the choice from screen to screen. Career and free mode keep separate
 * keys for the unlocked count and the current level, so several tests also read the other family's
 * key to show that it stays untouched. Keys are set before the scene is loaded, because the grids
 * and the mode cards show them as soon as they open.
 */
using Busline.Engine.UI;
using Busline.Game.Foundation;
using Busline.Game.Frontend;

using Busline.TestSupport;

namespace Busline.Game.Tests.Frontend;

/// <summary>The mode screen and the two level grids from the real scenes.</summary>
public sealed class SelectionTests : GameTestBase
{
    private readonly FrontendWorld _w;

    public SelectionTests() => _w = Own(new FrontendWorld());

    /// <summary>
    /// Takes an index from 0 while the scene names count from 1: Level(4) finds "Level5".
    /// </summary>
    private UiButton Level(int i) => _w.Host.Find($"/Canvas/Grid/Level{i + 1}").Get<UiButton>()!;

    /// <summary>
    /// The lock is found as the button's first child, so reordering the children in the scene
    /// breaks this helper.
    /// </summary>
    private bool LockShown(int i) => _w.Host.Find($"/Canvas/Grid/Level{i + 1}").Child(0).ActiveSelf;

    [Theory]
    [InlineData("/Canvas/Career", 2, SceneNames.LevelSelection)]
    [InlineData("/Canvas/FreeMode", 1, SceneNames.LevelSelectionFree)]
    public void A_mode_card_writes_the_mode_before_its_grid_loads(string card, int mode, string grid)
    {
        _w.Load(SceneNames.ModeSelection);
        _w.Press(card);
        // The mode is read while the mode screen is still the active scene, which proves that it
        // is stored before the grid can ask for it.
        Assert.Equal(mode, _w.Int(PrefKeys.SelectedMode));
        Assert.Equal(SceneNames.ModeSelection, _w.Scene);
        Assert.True(_w.Active("/Canvas/Loading"));
        Assert.True(_w.ReachScene(grid));
    }

    [Theory]
    [InlineData(SceneNames.LevelSelection, PrefKeys.TotalLevels, PrefKeys.CurrentLevel, PrefKeys.CurrentLevelFree)]
    [InlineData(SceneNames.LevelSelectionFree, PrefKeys.TotalLevelsFree, PrefKeys.CurrentLevelFree, PrefKeys.CurrentLevel)]
    public void A_fresh_grid_unlocks_level_one_and_chooses_it_at_once(string grid, string totalKey, string currentKey, string otherKey)
    {
        _w.Load(grid);
        // Opening the grid stores level 1 as current but leaves the unlocked count alone: -999 is
        // what Int gives here for a key with nothing stored.
        Assert.Equal(1, _w.Int(currentKey));
        Assert.Equal(-999, _w.Int(totalKey));
        Assert.Equal(-999, _w.Int(otherKey));
        Assert.True(Level(0).IsInteractable);
        Assert.False(LockShown(0));
        for (int i = 1; i < 15; i++)
        {
            Assert.False(Level(i).IsInteractable);
            Assert.True(LockShown(i));
        }
        // ClickProblem gives null when a click would get through and a reason otherwise, so this
        // tests the pointer's view and not just the button's flag.
        Assert.Null(_w.Engine.Ui.ClickProblem(Level(0).Object));
        Assert.NotNull(_w.Engine.Ui.ClickProblem(Level(1).Object));
    }

    [Theory]
    [InlineData(SceneNames.LevelSelection, PrefKeys.TotalLevels, PrefKeys.CurrentLevel, PrefKeys.CurrentLevelFree)]
    [InlineData(SceneNames.LevelSelectionFree, PrefKeys.TotalLevelsFree, PrefKeys.CurrentLevelFree, PrefKeys.CurrentLevel)]
    public void Button_index_four_writes_five_and_the_garage_loads_a_tenth_of_a_second_later(string grid, string totalKey, string currentKey, string otherKey)
    {
        // With 6 unlocked the grid first chooses 6, so the later 5 can only come from the press.
        // The 9 marks the other family's key.
        _w.Engine.Prefs.SetInt(totalKey, 6);
        _w.Engine.Prefs.SetInt(otherKey, 9);
        _w.Load(grid);
        Assert.Equal(6, _w.Int(currentKey));
        _w.Press("/Canvas/Grid/Level5");
        Assert.Equal(5, _w.Int(currentKey));
        Assert.Equal(9, _w.Int(otherKey));
        // Checks at 0.05 s and at 0.11 s in total, either side of the 0.1 s delay.
        _w.Host.StepSeconds(0.05f);
        Assert.False(_w.Active("/Canvas/Loading"));
        _w.Host.StepSeconds(0.06f);
        Assert.True(_w.Active("/Canvas/Loading"));
        Assert.True(_w.ReachScene(SceneNames.BusSelection));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(40)]
    public void After_the_last_level_every_button_is_unlocked_and_finished_ones_are_ticked(int unlocked)
    {
        // 16 is the count once level 15 is finished, one more than there are buttons; 40 lies far
        // beyond and must behave the same.
        _w.Engine.Prefs.SetInt(PrefKeys.TotalLevels, unlocked);
        _w.Load(SceneNames.LevelSelection);
        for (int i = 0; i < 15; i++)
        {
            Assert.True(Level(i).IsInteractable);
            Assert.False(LockShown(i));
            Assert.True(_w.Active($"/Canvas/Grid/Level{i + 1}/Done"));
        }
        // The current level follows the unlocked count even past the last button, so 40 is stored
        // as 40.
        Assert.Equal(unlocked, _w.Int(PrefKeys.CurrentLevel));
        Assert.Empty(_w.Host.LogLines.LinesAt(Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void Back_from_a_grid_asks_for_an_interstitial_and_back_from_the_mode_screen_does_not()
    {
        _w.Load(_w.Engine.Scenes.BuildList[0]);
        // Gives the splash's interstitial time to load; otherwise the first Back would show no ad
        // simply because none was ready.
        _w.Host.StepSeconds(1.2f);
        _w.Load(SceneNames.ModeSelection);
        _w.Press("/Canvas/Back");
        Assert.False(_w.Ads.IsCovering);
        Assert.True(_w.ReachScene(SceneNames.MainMenu));

        _w.Load(SceneNames.LevelSelection);
        _w.Press("/Canvas/Back");
        Assert.True(_w.Ads.IsCovering);
        _w.TapAdClose();
        Assert.True(_w.ReachScene(SceneNames.MainMenu));
    }

    [Fact]
    public void The_plain_list_stores_the_career_level_and_goes_through_the_environment_screen_to_the_garage()
    {
        // 1 is the value the free-mode card writes, yet this list must still store the level under
        // the career key.
        _w.Engine.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        _w.Load("LevelList");
        var picture = _w.Host.Find("Loading").Get<UiImage>()!;
        Assert.False(picture.Enabled);
        _w.Press("/Canvas/Level12");
        Assert.True(picture.Enabled);
        Assert.Equal(12, _w.Int(PrefKeys.CurrentLevel));
        Assert.Equal(-999, _w.Int(PrefKeys.CurrentLevelFree));
        _w.Host.Step();
        Assert.Equal(SceneNames.EnvironmentSelection, _w.Scene);
        _w.Press("/Canvas/Environment2");
        _w.Host.Step();
        Assert.Equal(SceneNames.BusSelection, _w.Scene);
    }

    [Theory]
    [InlineData(null, "0 of 15 done")]
    [InlineData(4, "3 of 15 done")]
    [InlineData(16, "All 15 done ★")]
    [InlineData(40, "All 15 done ★")]
    public void The_mode_cards_say_how_far_each_family_is(int? careerUnlocked, string career)
    {
        // A null row leaves the key missing, which reads as nothing done. Otherwise the done count
        // is one less than the unlocked count, 4 giving 3, and it stops at 15.
        if (careerUnlocked is int n) _w.Engine.Prefs.SetInt(PrefKeys.TotalLevels, n);
        _w.Engine.Prefs.SetInt(PrefKeys.TotalLevelsFree, 3);
        _w.Load(SceneNames.ModeSelection);
        Assert.Equal(career, _w.Host.Find("/Canvas/Career/Progress/Text").Get<UiText>()!.text);
        Assert.Equal("2 of 15 done", _w.Host.Find("/Canvas/FreeMode/Progress/Text").Get<UiText>()!.text);
    }
}
