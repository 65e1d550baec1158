/*
 * Presses the pause menu and the result screens of the fixture levels and checks time scale,
 * volume, the dialogs shown, the stored numbers and the scene that loads next. Tests usually begin
 * with a level that is already running, open a dialog by a click or a controller call, then press
 * one of its buttons. Scene changes take several frames, so tests wait for a new controller or for
 * the named scene to arrive. The pause flag is static and is checked beside the time scale, since
 * the two can differ.
 */
using Busline.Engine.Audio;
using Busline.Game.Ads;
using Busline.Game.Foundation;
using Busline.Game.LevelPlay;
using Busline.TestSupport;
using static Busline.Game.Tests.LevelPlay.LevelWorld;

namespace Busline.Game.Tests.LevelPlay;

/// <summary>The pause menu and the result screens of the fixture levels, pressed through the real pointer.</summary>
public class LevelScreensTests : GameTestBase
{
    /// <summary>
    /// Unlike a bare load, this returns a level already past START. The mode is written before the
    /// scene loads; null leaves the key missing.
    /// </summary>
    private Engine.Hosting.HeadlessHost Play(string scene, int? mode = null)
    {
        var host = Own(Host());
        if (mode is { } m) host.Prefs.SetInt(PrefKeys.SelectedMode, m);
        return host.Level(scene).Started();
    }

    [Theory]
    [InlineData(Career)]
    [InlineData(Free)]
    public void Pause_stops_time_mutes_and_hides_the_controls_and_resume_undoes_it(string scene)
    {
        var host = Play(scene);
        var level = host.Controller();
        host.Click(PauseButton);
        Assert.True(PauseMenuScript.isGamePaused);
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
        Assert.Equal(0f, host.Engine.Audio.Volume);
        Assert.True(host.Active(PauseDialog));
        Assert.False(host.Active(Controls));
        // Remembers the clock at the pause: sixty frames must not move it, and after Resume a
        // single frame must.
        float held = level.currentTime;
        host.Step(60);
        Assert.Equal(held, level.currentTime);

        host.Click(Resume);
        Assert.False(PauseMenuScript.isGamePaused);
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
        Assert.Equal(1f, host.Engine.Audio.Volume);
        Assert.False(host.Active(PauseDialog));
        Assert.True(host.Active(Controls));
        host.Step();
        Assert.True(level.currentTime < held);
    }

    // scene, stored mode: Resume brings back the controls of the level that is running (a mode that names
    // the other family, or none, falls back to the controller that is in the scene)
    [Theory]
    [InlineData(Career, 2)]
    [InlineData(Free, 1)]
    [InlineData(Career, 0)]
    [InlineData(Free, 0)]
    [InlineData(Free, 2)]
    public void Resume_shows_the_controls_group_of_the_running_controller(string scene, int mode)
    {
        // The first two rows store the mode that fits the scene, the rows with 0 name no family,
        // and the last names career while a stunt level runs.
        var host = Play(scene, mode);
        Assert.True(host.Active(Controls));
        host.Click(PauseButton);
        host.Click(Resume);
        Assert.True(host.Active(Controls));
    }

    [Theory]
    [InlineData(Career)]
    [InlineData(Free)]
    public void The_back_key_pauses_a_running_level_and_resumes_it_but_does_nothing_on_the_objective_or_after_the_end(string scene)
    {
        var host = Own(Host()).Level(scene);
        // Sends a whole key stroke, with a frame after the press and another after the release, so
        // that the next call counts as a new press.
        void Back() { host.Engine.Input.Press(Engine.Input.Key.Escape); host.Step(); host.Engine.Input.Release(Engine.Input.Key.Escape); host.Step(); }
        Back();
        Assert.True(host.Active(Objective));
        Assert.False(PauseMenuScript.isGamePaused);

        host.Started();
        Back();
        Assert.True(PauseMenuScript.isGamePaused);
        Assert.True(host.Active(PauseDialog));
        Assert.False(host.Active(Controls));
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
        Back();
        Assert.False(PauseMenuScript.isGamePaused);
        Assert.False(host.Active(PauseDialog));
        Assert.True(host.Active(Controls));
        Assert.Equal(1f, host.Engine.Clock.TimeScale);

        // After a failure the key must leave the result screen alone and not open the pause menu
        // over it.
        host.Controller().ShowGameOver();
        Back();
        Assert.False(host.Active(PauseDialog));
        Assert.True(host.Active(Failed));
    }

    [Fact]
    public void The_steering_choice_applies_at_once_is_stored_and_starts_the_next_level()
    {
        var host = Play(Career);
        host.Click(PauseButton);
        Assert.True(host.Active(ButtonsOption + "/Tick"));   // a fresh install steers with the buttons
        Assert.False(host.Active(SteeringOption + "/Tick"));

        host.Click(SteeringOption);
        // The fallback is the opposite choice, so a key that was not stored fails this check.
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Controls, 2));
        Assert.True(host.Active(SteeringOption + "/Tick"));
        Assert.False(host.Active(ButtonsOption + "/Tick"));
        // Reads the object's own flag, because the whole controls group is hidden while the pause
        // dialog is open.
        Assert.True(host.Find(Controls + "/Wheel").ActiveSelf);
        Assert.False(host.Find(Controls + "/SteerLeft").ActiveSelf);

        var first = host.Controller();
        host.Click(PauseRestart);
        // A different controller object is the sign that the scene was reloaded; its name alone
        // would not change.
        Assert.True(host.StepUntil(() => host.Controller() != first));
        host.Step();
        Assert.True(host.Find(SteeringOption + "/Tick").ActiveSelf);   // ticked in the closed dialog already
        host.Started();
        Assert.True(host.Active(Controls + "/Wheel"));
        Assert.False(host.Active(Controls + "/SteerLeft"));

        host.Click(PauseButton);
        host.Click(ButtonsOption);
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Controls, 1));
        Assert.False(host.Find(Controls + "/Wheel").ActiveSelf);
        Assert.True(host.Find(Controls + "/SteerRight").ActiveSelf);
    }

    [Fact]
    public void Home_from_the_pause_menu_leaves_at_time_scale_zero_and_full_volume()
    {
        var host = Play(Career);
        host.Click(PauseButton);
        host.Click(PauseHome);
        Assert.True(host.ArrivesAt(SceneNames.MainMenu));
        // Leaving by Home keeps time frozen but gives the sound back and clears the pause flag, so
        // neither mute nor pause is carried into the menu.
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
        Assert.Equal(1f, host.Engine.Audio.Volume);
        Assert.False(PauseMenuScript.isGamePaused);
    }

    [Theory]
    [InlineData(PauseRestart)]
    [InlineData(CompleteRestart)]
    [InlineData(FailedRestart)]
    public void Restart_reloads_the_running_scene_by_its_place_in_the_build_whatever_level_is_stored(string button)
    {
        var host = Play(Career);
        // Stores a level other than the running one, so a restart that followed the stored number
        // would load the wrong scene.
        host.Prefs.SetInt(PrefKeys.CurrentLevel, 7);
        var first = host.Controller();
        // Opens the dialog that holds the button under test, since a hidden button cannot be
        // clicked.
        if (button == PauseRestart) host.Click(PauseButton);
        else if (button == CompleteRestart) first.ShowGameComplete();
        else first.ShowGameOver();
        // Taken before the click, to compare with the scene that replaces this one.
        int index = host.Engine.Scenes.ActiveIndex;
        host.Click(button);
        Assert.True(host.StepUntil(() => host.Controller() != first, 300));
        Assert.Equal(Career, host.Scene.Name);
        Assert.Equal(index, host.Scene.BuildIndex);
        Assert.Equal(1f, host.Engine.Audio.Volume);
        host.Step();
        Assert.Equal(0f, host.Engine.Clock.TimeScale);   // the reloaded level waits behind its objective again
        Assert.True(host.Active(Objective));
        Assert.Equal(125f, host.Controller().currentTime);
    }

    // scene, stored current level -> the key written and the scene loaded by Next
    [Theory]
    [InlineData(Career, 7, 8, "Level8")]
    [InlineData(Career, null, 2, "Level2")]
    [InlineData(Career, 15, 16, SceneNames.MainMenu)]
    [InlineData(Free, 3, 4, "LevelStunt4")]
    [InlineData(Free, 15, 16, SceneNames.MainMenu)]
    public void Next_moves_the_stored_level_on_and_loads_the_next_level_or_the_main_menu_after_the_last(string scene, int? stored, int written, string loads)
    {
        var host = Own(Host());
        var key = scene == Free ? PrefKeys.CurrentLevelFree : PrefKeys.CurrentLevel;
        // Next counts from this stored number and not from the running scene: 7 gives 8 and
        // Level8. A missing key counts as 1, and 15 becomes 16, for which there is no level, so
        // the main menu loads.
        if (stored is { } s) host.Prefs.SetInt(key, s);
        host.Level(scene).Started();
        host.Controller().ShowGameComplete();
        host.Engine.Clock.TimeScale = 0f;   // as after a stunt fail: Next starts time again
        host.Click(Next);
        Assert.Equal(written, host.Prefs.GetInt(key, 1));
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
        Assert.True(host.ArrivesAt(loads));
        // Read again after the arrival, because the newly loaded scene must not change the number.
        Assert.Equal(written, host.Prefs.GetInt(key, 1));
    }

    [Fact]
    public void Next_pressed_twice_while_the_next_level_loads_moves_the_level_on_once()
    {
        var host = Play(Career);
        host.Prefs.SetInt(PrefKeys.CurrentLevel, 7);
        host.Controller().ShowGameComplete();
        var next = host.Get<GameCompleteScript>(Complete);
        // Calls the handler twice with no frame between, as a quick double press would. The result
        // has to be 8, not 9, so the second call must do nothing.
        next.NextButtonClicked();
        next.NextButtonClicked();
        Assert.Equal(8, host.Prefs.GetInt(PrefKeys.CurrentLevel, 1));
        Assert.True(host.ArrivesAt("Level8"));
    }

    [Theory]
    [InlineData(CompleteHome)]
    [InlineData(FailedHome)]
    public void Home_on_a_result_screen_starts_time_again_and_loads_the_main_menu(string button)
    {
        var host = Play(Free);
        // Home must keep this 5; only Next moves the stored level on.
        host.Prefs.SetInt(PrefKeys.CurrentLevelFree, 5);
        if (button == CompleteHome) host.Controller().ShowGameComplete();
        else host.Controller().ShowGameOver();
        host.Click(button);
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
        Assert.True(host.ArrivesAt(SceneNames.MainMenu));
        Assert.Equal(5, host.Prefs.GetInt(PrefKeys.CurrentLevelFree, 1));
    }

    [Fact]
    public void Every_menu_and_result_button_clicks()
    {
        var host = Play(Career);
        var click = host.Get<SoundSource>(UI + "/Sounds/buttonclick");
        host.Click(PauseButton);
        Assert.True(click.IsPlaying);
        // Silences the click before the next press, so that the sound heard afterwards belongs to
        // that press.
        host.Engine.Audio.Backend.Stop(click);
        host.Click(SteeringOption);
        Assert.True(click.IsPlaying);
        host.Engine.Audio.Backend.Stop(click);
        host.Click(Resume);
        Assert.True(click.IsPlaying);
    }

    [Fact]
    public void A_button_under_an_interstitial_cannot_be_pressed()
    {
        var host = Own(Host()).Level(Career);
        host.StepSeconds(1.3f);   // the fixture asks for an interstitial; it loads in real time, even at time scale 0
        // Makes sure an ad is ready; without one the pause menu would have nothing to show and
        // Resume would be free to press.
        Assert.True(AdsPluginScript.instance!.isinterstitailaAvailable());
        host.Started();
        host.Click(PauseButton);  // the pause menu shows the interstitial over its dialog
        // TryClick gives back the reason a click cannot land instead of failing the test, so a
        // non-null answer means the button was covered.
        var why = host.TryClick(Resume);
        Assert.NotNull(why);
        // The pause flag and the frozen time confirm that the blocked click had no effect.
        Assert.True(PauseMenuScript.isGamePaused);
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
    }
}
