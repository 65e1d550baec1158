/*
 * Plays the career and stunt fixture levels frame by frame on a headless host and checks the
 * clock, the ways a level can end, the pay and unlock, and the controls. A level loads frozen
 * behind its objective, and Started sets it running. Tests write currentTime directly to bring the
 * end near, and call the controller's own methods to finish or fail a level. Stored numbers that
 * shape the start, such as mode and steering scheme, have to be set before the scene is loaded.
 * Step counts frames; StepSeconds counts unscaled seconds, so slow motion stretches what is
 * measured with it.
 */
using Busline.Engine.Audio;
using Busline.Game.Foundation;
using Busline.Game.LevelPlay;
using Busline.Game.Vehicle;
using Busline.TestSupport;
using static Busline.Game.Tests.LevelPlay.LevelWorld;

namespace Busline.Game.Tests.LevelPlay;

/// <summary>The level controllers on the real fixture levels: the clock, the ends of a level, pay and unlock, the steering schemes.</summary>
public class LevelControllerTests : GameTestBase
{
    /// <summary>
    /// Leaves the level waiting behind its objective; a test adds Started() when it needs running
    /// time. Tests that store numbers first build the host themselves, because this loads the scene
    /// at once.
    /// </summary>
    private Engine.Hosting.HeadlessHost Play(string scene) => Own(Host()).Level(scene);

    /// <summary>
    /// Fractions are dropped, not rounded: 125.9 is 125 whole seconds, so 2 minutes and 5 seconds.
    /// Seconds are padded to two digits and minutes are not.
    /// </summary>
    [Theory]
    [InlineData(125.9f, "2 : 05")]
    [InlineData(600f, "10 : 00")]
    [InlineData(59.5f, "0 : 59")]
    [InlineData(9.5f, "0 : 09")]
    [InlineData(60f, "1 : 00")]
    [InlineData(0.4f, "0 : 00")]
    [InlineData(-3.7f, "0 : 00")]   // one long last frame never shows a negative clock
    [InlineData(float.NaN, "0 : 00")]
    public void The_clock_reads_minutes_and_seconds(float time, string expected) =>
        Assert.Equal(expected, LevelScene.ToMinuteSeconds(time));

    [Theory]
    [InlineData(Career)]
    [InlineData(Free)]
    public void The_level_waits_frozen_behind_the_objective_and_counts_down_once_started(string scene)
    {
        var host = Play(scene);
        var level = host.Controller();
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
        Assert.True(host.Active(Objective));
        Assert.False(host.Active(Controls));
        Assert.Equal("2 : 05", host.Text(TimeText));   // the whole level time before START
        // Thirty frames at time scale 0 must not take anything off the 125 seconds.
        host.Step(30);
        Assert.Equal(125f, level.currentTime);

        host.Started();
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
        Assert.False(host.Active(Objective));
        Assert.True(host.Active(Controls));
        host.Step();
        // One frame takes the clock just below 125, and dropping the fraction leaves 124 seconds,
        // shown as 2 : 04.
        Assert.Equal("2 : 04", host.Text(TimeText));   // after the first running frame

        // Going from 125 to 9.5 takes 115.5 s of play; at 60 frames a second the limit allows 120.
        Assert.True(host.StepUntil(() => level.currentTime <= 9.5f, 120 * 60));
        Assert.Equal("0 : 09", host.Text(TimeText));
    }

    [Fact]
    public void Time_running_out_fails_the_level_stops_the_music_and_plays_the_fail_sound()
    {
        var host = Play(Career).Started();
        var level = host.Get<GameplayScript>(UI);
        var music = host.Get<SoundSource>(UI + "/Sounds/GPSound");
        // Makes sure the music was playing, otherwise the later check that it has stopped would
        // prove nothing.
        Assert.True(music.IsPlaying);
        // Leaves so little time that the clock runs out within the next few frames.
        level.currentTime = 0.05f;
        host.Step(5);

        Assert.True(host.Active(Failed));
        Assert.False(host.Active(Complete));
        Assert.True(GameplayScript.isGameComplete);
        Assert.False(music.IsPlaying);
        Assert.True(host.Get<SoundSource>(UI + "/Sounds/LevelFailsound").IsPlaying);
        Assert.False(host.Active(Accelerator));
        Assert.Equal(1f, host.Engine.Clock.TimeScale);   // a career level keeps running behind the dialog
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.UserCash, 0));
    }

    [Fact]
    public void A_stunt_level_that_runs_out_of_time_freezes_behind_the_failed_dialog()
    {
        var host = Play(Free).Started();
        // Same route as the career test above, but the stunt family must stop time, where career
        // keeps it at 1.
        host.Controller().currentTime = 0.05f;
        host.Step(5);
        Assert.True(host.Active(Failed));
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
        Assert.True(GameplayFreeModeScript.isGameComplete);
    }

    // family, stored level, unlocked count, coins -> coins after, unlocked after
    [Theory]
    [InlineData(Career, 1, 1, 0, 200, 2)]        // a fresh start
    [InlineData(Career, 4, 4, 1000, 1800, 5)]    // the highest level unlocks the next
    [InlineData(Career, 2, 5, 0, 400, 5)]        // a replay pays and unlocks nothing
    [InlineData(Career, 15, 15, 0, 3000, 16)]
    [InlineData(Free, 3, 3, 0, 600, 4)]
    [InlineData(Free, 7, 9, 50, 1450, 9)]
    public void Completing_pays_200_per_level_and_unlocks_only_from_the_highest_on_its_own_keys(string scene, int level, int unlocked, int cash, int cashAfter, int unlockedAfter)
    {
        // The keys are filled before the level loads. Pay is 200 times the stored level, and the
        // unlocked count grows by one only when that level equals it: free level 7 with 9 unlocked
        // turns 50 coins into 1450 and stays at 9.
        var host = Own(Host());
        bool free = scene == Free;
        string current = free ? PrefKeys.CurrentLevelFree : PrefKeys.CurrentLevel, total = free ? PrefKeys.TotalLevelsFree : PrefKeys.TotalLevels;
        string otherTotal = free ? PrefKeys.TotalLevels : PrefKeys.TotalLevelsFree;
        host.Prefs.SetInt(current, level);
        host.Prefs.SetInt(total, unlocked);
        // A 3 under the other family's key shows up any write to the wrong family.
        host.Prefs.SetInt(otherTotal, 3);
        host.Prefs.SetInt(PrefKeys.UserCash, cash);
        host.Level(scene).Started();

        host.Controller().ShowGameComplete();
        host.Step(free ? 1 : 1);

        Assert.Equal(cashAfter, host.Prefs.GetInt(PrefKeys.UserCash, 0));
        Assert.Equal(unlockedAfter, host.Prefs.GetInt(total, 1));
        Assert.Equal(3, host.Prefs.GetInt(otherTotal, 1));
        // Completing a level leaves the stored current level alone; it is the Next button that
        // moves it on.
        Assert.Equal(level, host.Prefs.GetInt(current, 1));
        // The reward text shows what this level paid, not the new total of coins.
        Assert.Equal((200 * level).ToString(), host.Text(Complete + "/Panel/Coins/RewardText"));
        Assert.True(host.Active(Complete));
        Assert.False(host.Get<SoundSource>(UI + "/Sounds/GPSound").IsPlaying);
        Assert.True(host.Get<SoundSource>(UI + "/Sounds/LevelCompleteSound").IsPlaying);
    }

    [Fact]
    public void A_level_ends_once_a_second_completion_pays_nothing_and_a_late_failure_opens_nothing()
    {
        var host = Play(Career).Started();
        var level = host.Controller();
        level.ShowGameComplete();
        // Tries what could end the level again: a second completion, a failure call and a clock at
        // zero. One payment of 200 and an unlocked count of 2 show that only the first ending
        // counted.
        level.ShowGameComplete();
        level.ShowGameOver();
        level.currentTime = 0.01f;
        host.Step(10);
        Assert.Equal(200, host.Prefs.GetInt(PrefKeys.UserCash, 0));
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.TotalLevels, 1));
        Assert.True(host.Active(Complete));
        Assert.False(host.Active(Failed));
    }

    [Theory]
    [InlineData(Career)]
    [InlineData(Free)]
    public void Time_running_out_while_a_reached_finish_waits_its_two_seconds_cannot_fail_it(string scene)
    {
        var host = Play(scene).Started();
        var level = host.Controller();
        // The clock reaches zero after 0.5 s, well inside the two-second wait that
        // ShowAdGameComplete starts. At 1.5 s neither dialog may be open, and at 2.1 s only the
        // completion.
        level.currentTime = 0.5f;
        level.ShowAdGameComplete();
        host.StepSeconds(1.5f);
        Assert.True(level.currentTime <= 0f);
        Assert.False(host.Active(Failed));
        Assert.False(host.Active(Complete));
        host.StepSeconds(0.6f);
        Assert.True(host.Active(Complete));
        Assert.False(host.Active(Failed));
        Assert.Equal(200, host.Prefs.GetInt(PrefKeys.UserCash, 0));
    }

    [Fact]
    public void A_stunt_fail_waits_two_seconds_of_game_time_and_slow_motion_stretches_the_wait()
    {
        var host = Play(Free).Started();
        // At half speed two seconds of game time take four stepped seconds: 3.5 gives 1.75 and is
        // too early, 4.1 gives 2.05 and is enough.
        host.Engine.Clock.TimeScale = 0.5f;
        host.Controller().ShowAdGamefail();
        host.StepSeconds(3.5f);
        Assert.False(host.Active(Failed));
        host.StepSeconds(0.6f);
        Assert.True(host.Active(Failed));
    }

    [Fact]
    public void The_pause_flag_holds_the_clock_even_at_time_scale_one_and_the_level_cannot_fail_meanwhile()
    {
        var host = Play(Career).Started();
        var level = host.Controller();
        // Sets only the flag, not the time scale, to show that the flag alone holds the clock.
        PauseMenuScript.isGamePaused = true;
        float before = level.currentTime;
        host.StepSeconds(2f);
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
        Assert.Equal(before, level.currentTime);
        // A clock at zero is ignored while paused but not forgotten: the level fails on the first
        // frame after the flag is cleared.
        level.currentTime = 0f;
        host.Step(10);
        Assert.False(host.Active(Failed));
        PauseMenuScript.isGamePaused = false;
        host.Step();
        Assert.True(host.Active(Failed));
    }

    [Fact]
    public void After_the_end_the_clock_keeps_running_down_and_reaching_zero_fails_nothing()
    {
        var host = Play(Career).Started();
        var level = host.Controller();
        level.ShowGameComplete();
        // The clock does run to zero after completion, so what prevents the failure is the ended
        // state and not a stopped clock.
        level.currentTime = 1f;
        host.StepSeconds(2f);
        Assert.True(level.currentTime <= 0f);
        Assert.False(host.Active(Failed));
    }

    // "Controls" stored (null: missing) -> left, right, wheel shown after START
    [Theory]
    [InlineData(null, true, true, false)]
    [InlineData(2, true, true, false)]
    [InlineData(1, false, false, true)]
    [InlineData(5, true, true, true)]
    public void The_stored_steering_scheme_picks_the_controls_shown_at_start(int? stored, bool left, bool right, bool wheel)
    {
        var host = Own(Host());
        // A null row leaves the key missing, which must act like 2, the two buttons. 1 shows the
        // wheel alone, and a value that is neither, such as 5, shows all three.
        if (stored is { } v) host.Prefs.SetInt(PrefKeys.Controls, v);
        host.Level(Career).Started();
        Assert.Equal(left, host.Active(Controls + "/SteerLeft"));
        Assert.Equal(right, host.Active(Controls + "/SteerRight"));
        Assert.Equal(wheel, host.Active(Controls + "/Wheel"));
        Assert.True(host.Active(Accelerator));
    }

    // "SelectedMode" -> the nitro button at the start of a career level, and "nitrobar" hidden
    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]   // neither family: the prefab leaves it hidden
    public void The_career_nitro_button_follows_the_stored_mode(int mode, bool nitro)
    {
        var host = Own(Host());
        // The mode is stored independently of the scene: here a career level runs while the key
        // may hold 1, the free-mode card's value, and only then is nitro shown.
        host.Prefs.SetInt(PrefKeys.SelectedMode, mode);
        host.Level(Career).Started();
        Assert.Equal(nitro, host.Active(Controls + "/NitroButton"));
    }

    [Fact]
    public void A_pedal_held_when_the_level_ends_lets_go_so_the_bus_does_not_drive_on_behind_the_dialog()
    {
        var host = Play(Career).Started();
        var input = host.Get<VehicleStandardInput>("/VehicleManager");
        // Hold presses without letting go, so the pedal is hidden while the pointer is still down
        // and has had no release to reset it.
        host.Hold(Accelerator);
        Assert.Equal(1f, input.MyRaceInput);
        host.Controller().ShowGameComplete();
        host.Step();
        Assert.Equal(0f, input.MyRaceInput);
        // The late release reaches a pedal that is already hidden and must not change the input.
        host.Release();
        Assert.Equal(0f, input.MyRaceInput);
    }

    [Fact]
    public void A_steering_wheel_hidden_while_turned_stops_steering_the_bus()
    {
        var host = Own(Host());
        // Scheme 1 is needed because the default shows the buttons and no wheel.
        host.Prefs.SetInt(PrefKeys.Controls, 1);
        host.Level(Career).Started();
        var input = host.Get<VehicleStandardInput>("/VehicleManager");
        const string wheel = Controls + "/Wheel/SteeringWheel";
        host.Hold(wheel);
        var at = host.Engine.Input.PointerPosition;
        // Both moves are measured from the point where the wheel was gripped, not from each other,
        // so the pointer travels along an arc. The frames between let the wheel follow.
        host.Engine.Input.MovePointer(at + new System.Numerics.Vector2(90, -60));
        host.Step(2);
        host.Engine.Input.MovePointer(at + new System.Numerics.Vector2(120, 20));
        host.Step(2);
        // Proves that the wheel really steered; without this, the zero after hiding could be a
        // wheel that never turned.
        Assert.True(input.MySteerInput > 0.1f, $"the wheel did not turn ({input.MySteerInput})");
        // Pausing hides the controls while the pointer still holds the wheel, so no release has
        // reached it yet.
        host.Controller().pausebuttonclicked();
        host.Step();
        Assert.Equal(0f, input.MySteerInput);
        host.Release();
        Assert.Equal(0f, input.MySteerInput);
    }

    [Fact]
    public void Driving_to_the_finish_completes_the_level()
    {
        var host = Play(Career).Started();
        host.FrameTime = 1f / 30f;
        host.Hold(Accelerator);
        // At 1/30 s a frame the limit is 60 s of driving, less than the level's 125 s, so the
        // clock cannot be what ends the level.
        Assert.True(host.StepUntil(() => host.Controller().HasEnded, 30 * 60), "the bus never reached the finish");
        Assert.True(host.Active(Complete));
        Assert.Equal(200, host.Prefs.GetInt(PrefKeys.UserCash, 0));
        Assert.True(host.Logged("LevelFinishLine on /Levels/Finish: the bus reached the finish."));
    }

    [Fact]
    public void A_missing_scene_reference_is_named_and_the_rest_of_the_completion_still_happens()
    {
        var host = Play(Career).Started();
        var level = host.Get<GameplayScript>(UI);
        // Cleared after the start, so only the completion meets the missing references. Both must
        // be named in the log, which shows that the first does not stop the work on the second.
        level.RewardText = null;
        level.completeText = null;
        level.ShowGameComplete();
        Assert.Equal(200, host.Prefs.GetInt(PrefKeys.UserCash, 0));
        Assert.True(host.Active(Complete));
        Assert.Contains(host.LogLines.Lines, l => l.Contains("completeText is not set"));
        Assert.Contains(host.LogLines.Lines, l => l.Contains("RewardText is not set"));
    }

    [Fact]
    public void The_free_mode_score_shows_the_counter_from_the_first_frame_against_the_target()
    {
        var host = Play(Free);
        Assert.Equal("/30", host.Text(UI + "/Canvas/HUD/Score/Target"));
        Assert.Equal("0", host.Text(UI + "/Canvas/HUD/Score/Obtained"));
        // The counter is added after the level has loaded, so the score display has to cope with
        // having none and then pick it up. Until then it reads 0.
        var counter = host.Scene.Create("Score").Add<Busline.Game.Objectives.GetPoints>();   // the bus's counter
        host.Step();
        Assert.Equal("0", host.Text(UI + "/Canvas/HUD/Score/Obtained"));
        counter.score = 20;
        // The level was never started, so the score has to refresh even with time frozen.
        host.Step();
        Assert.Equal("20", host.Text(UI + "/Canvas/HUD/Score/Obtained"));
    }
}
