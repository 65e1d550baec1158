/*
 * Follows the player's settings and key bindings from storage to the places that use them: audio,
 * input, camera, HUD and help text. Most tests boot a host on memory preferences, change a row or
 * a key through GameSettings and read the effect from the engine; one goes through a real file and
 * a second boot. Others cover defaults that store nothing, damaged stored values and refused keys.
 */
using System.Reflection;
using Busline.Engine.Audio;
using Busline.Engine.Input;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Game.Foundation;
using Busline.Game.Settings;
using Busline.Kit.Cameras;
using Busline.TestSupport;

namespace Busline.Game.Tests.Settings;

/// <summary>The player's settings: kept in the real preference file, applied to the engine, never trusted blindly.</summary>
public class GameSettingsTests : GameTestBase
{
    /// <summary>
    /// Only the directory is created, so the first host starts with no preference file. The
    /// directory is deleted with its contents when the test ends.
    /// </summary>
    private string TempFile()
    {
        var dir = Directory.CreateTempSubdirectory("busline-settings-");
        AtEnd(() => dir.Delete(true));
        return Path.Combine(dir.FullName, "prefs.json");
    }

    [Fact]
    public void Every_row_and_a_moved_key_survive_a_restart_through_the_file_and_are_applied_on_boot()
    {
        var path = TempFile();
        // The first host is disposed before the second opens the same path, so the values read
        // later must have come through the file.
        using (var host = GameBoot.Headless(new FilePreferenceBackend(path, new Log())))
        {
            var s = GameSettings.Of(host.Engine);
            // Picks a value that differs from the default, since a row that was not saved would
            // otherwise pass unnoticed. A volume with default 1 gets its minimum 0, which is why
            // the audio checks below expect 0; a row whose default is its minimum gets its
            // maximum.
            foreach (var row in GameSettings.Rows) s.Set(row, row.Min == row.Default ? row.Max : row.Min);
            Assert.True(s.TryBind(KeyAction.All[0], Key.K, out _));
        }
        using var again = GameBoot.Headless(new FilePreferenceBackend(path, new Log()));
        var e = again.Engine;
        var read = GameSettings.Of(e);
        foreach (var row in GameSettings.Rows) Assert.Equal(row.Min == row.Default ? row.Max : row.Min, read.Get(row), 4);
        Assert.Equal(Key.K, read.KeyOf(KeyAction.All[0]));
        Assert.Equal(0f, e.Audio.MasterVolume);
        Assert.Equal(0f, e.Audio.MusicVolume);
        Assert.Equal(0f, e.Audio.EffectsVolume);
        Assert.Equal(0.5f, e.Input.StickGain, 4);
        Assert.Equal(0f, e.Input.StickDeadZone);
        Assert.False(read.SteersAtOnce);
        // Routing runs from the pressed key to the key the game listens for. With the first action
        // moved to K, K is heard as Up, and Up itself is heard as nothing.
        Assert.Equal(Key.Up, e.Input.RoutedTo(Key.K));
        Assert.Equal(Key.None, e.Input.RoutedTo(Key.Up));
    }

    [Fact]
    public void Defaults_write_nothing_play_as_before_and_no_setting_shares_a_key_with_the_game()
    {
        var prefs = new MemoryPreferenceBackend();
        var host = Headless(prefs);
        host.Load("MainMenu");
        host.Step(5);
        var e = host.Engine;
        // Booting and running a scene must not store defaults; a settings key appears only once
        // something has been set.
        Assert.DoesNotContain(e.Prefs.Snapshot().Keys, k => k.StartsWith(GameSettings.Prefix, StringComparison.Ordinal));
        Assert.Equal((1f, 1f, 1f), (e.Audio.MasterVolume, e.Audio.MusicVolume, e.Audio.EffectsVolume));
        Assert.Equal((0.15f, 1f), (e.Input.StickDeadZone, e.Input.StickGain));
        Assert.True(GameSettings.Of(e).SteersAtOnce);
        foreach (var k in Enum.GetValues<Key>()) Assert.Equal(k, e.Input.RoutedTo(k));

        // Reflection collects the constant strings of PrefKeys, so a constant added there later is
        // compared as well. IsLiteral leaves out static fields that are not constants.
        var gameKeys = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToList();
        var ours = GameSettings.Rows.Select(r => r.Key).Concat(KeyAction.All.Select(a => a.PrefKey)).ToList();
        Assert.Equal(ours.Count, ours.Distinct().Count());
        Assert.All(ours, k => Assert.StartsWith(GameSettings.Prefix, k));
        Assert.Empty(ours.Intersect(gameKeys));
    }

    /// <summary>
    /// Each case gives the key, the stored value and the value to be used. For volume, 5 is clamped
    /// to 1 and -2 to 0, while NaN and the text "far" cannot be clamped and give the default.
    /// </summary>
    public static TheoryData<string, PrefValue, float> Damaged => new()
    {
        { "settings.musicVolume", PrefValue.Of(5f), 1f },
        { "settings.musicVolume", PrefValue.Of(-2), 0f },
        { "settings.stickDeadZone", PrefValue.Of(float.NaN), 0.15f },
        { "settings.chaseDistance", PrefValue.Of("far"), 1f },
        { "settings.steerSpeed", PrefValue.Of(float.NegativeInfinity), 10f },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void A_stored_value_it_cannot_take_is_used_clamped_or_as_default_logged_once_and_left_in_the_file(string key, PrefValue stored, float used)
    {
        var prefs = new MemoryPreferenceBackend();
        prefs.Save(new Dictionary<string, PrefValue> { [key] = stored });
        var host = Headless(prefs);
        var s = GameSettings.Of(host.Engine);
        var row = GameSettings.Rows.Single(r => r.Key == key);
        Assert.Equal(used, s.Get(row));
        // The value is used again by Apply and by a scene load, yet the log may hold only one line
        // about it.
        s.Apply();
        host.Load("MainMenu");
        host.Step(3);
        Assert.Single(host.LogLines.Lines, l => l.Contains($"Setting {key} holds"));
        Assert.True(host.Engine.Prefs.TryGet(key, out var kept));
        // A stored text must still be a text here: reading a bad value must not replace it with
        // the number used instead.
        Assert.Equal(stored.Kind, kept.Kind);
    }

    [Fact]
    public void A_key_another_action_or_the_game_holds_is_refused_and_reset_puts_every_action_back()
    {
        var host = Headless();
        var s = GameSettings.Of(host.Engine);
        var accelerate = KeyAction.All.Single(a => a.Name == "accelerate");
        var camera = KeyAction.All.Single(a => a.Name == "camera");
        // C is the camera's key at this point, and the reason handed back names the action that
        // holds it. Escape and Tab are refused as well, and a refusal leaves both the binding and
        // the stored preferences as they were.
        Assert.False(s.TryBind(accelerate, Key.C, out var why));
        Assert.Contains("Camera", why);
        Assert.False(s.TryBind(accelerate, Key.Escape, out _));
        Assert.False(s.TryBind(accelerate, Key.Tab, out _));
        Assert.Equal(Key.Up, s.KeyOf(accelerate));
        Assert.DoesNotContain(host.Engine.Prefs.Snapshot().Keys, k => k.StartsWith(GameSettings.Prefix, StringComparison.Ordinal));

        // Once the camera has moved off C, C is free for the pedal.
        Assert.True(s.TryBind(camera, Key.V, out _));
        Assert.True(s.TryBind(accelerate, Key.C, out _));
        var input = host.Engine.Input;
        input.Press(Key.C);
        // Input is asked about the key the game listens for, not the one pressed: C goes down and
        // Up counts as held.
        Assert.True(input.IsHeld(Key.Up));
        input.Release(Key.C);
        input.Press(Key.V);
        Assert.True(input.IsDown(Key.C)); // V is heard as the camera key
        s.ResetKeys();
        foreach (var k in Enum.GetValues<Key>()) Assert.Equal(k, input.RoutedTo(k));
    }

    [Fact]
    public void Volumes_sit_under_the_global_volume_music_by_name_and_effects_the_rest()
    {
        var host = Headless();
        host.Load("MainMenu");
        host.Step(2);
        var e = host.Engine;
        var backend = (SilentAudioBackend)e.Audio.Backend;
        var music = e.FindObjectAnywhere(SoundNames.MainMenu)!.Get<SoundSource>()!;
        var click = e.FindObjectAnywhere(SoundNames.ButtonClick)!.Get<SoundSource>()!;
        Assert.True(music.music);
        Assert.False(click.music);
        music.Play();
        click.Play();
        var s = GameSettings.Of(e);
        s.Set(GameSettings.MusicVolume, 0.5f);
        s.Set(GameSettings.EffectsVolume, 0.2f);
        s.Set(GameSettings.MasterVolume, 0.8f);
        // The step comes before the backend is asked what it last heard from each source. The
        // master volume is read straight after a change further down, with no step between.
        host.Step();
        // The master's 0.8 is not part of a source's own volume: music is heard at its volume
        // times 0.5, and 0.8 shows up only in the backend's master volume.
        Assert.Equal(music.volume * 0.5f, backend.LastHeard(music)!.Value.Volume, 3);
        Assert.Equal(click.volume * 0.2f, backend.LastHeard(click)!.Value.Volume, 3);
        Assert.Equal(0.8f, backend.MasterVolume, 3);
        // The two are multiplied: 0 times 0.8 is silent, and going back to 1 gives 0.8 again, so
        // muting does not lose the player's choice.
        e.Audio.Volume = 0f; // a pause mutes whatever the player chose
        Assert.Equal(0f, backend.MasterVolume);
        e.Audio.Volume = 1f;
        Assert.Equal(0.8f, backend.MasterVolume, 3);
    }

    [Fact]
    public void The_chase_distance_field_of_view_and_HUD_scale_reach_a_level()
    {
        var host = Headless();
        // Set before the level loads, so the camera must pick it up as the level starts. The field
        // of view and HUD scale below are set while the level runs and must act without a step.
        GameSettings.Of(host.Engine).Set(GameSettings.ChaseDistance, 1.5f);
        host.Load("LevelFixture");
        host.Step(2);
        var camera = host.Engine.FindOfType<FollowCamera>();
        Assert.NotNull(camera);
        Assert.Equal(1.5f, camera!.distanceScale, 3);
        var view = camera.Get<Busline.Engine.Rendering.CameraView>()!;
        Assert.Equal(view.fieldOfView, view.ShownFieldOfView);
        // This setting is an offset in degrees, not a replacement: a camera with a field of view
        // of 60 would show 70.
        GameSettings.Of(host.Engine).Set(GameSettings.FieldOfView, 10f);
        Assert.Equal(view.fieldOfView + 10f, view.ShownFieldOfView);

        // The HUD scale sizes the level's canvas; the settings dialog keeps a canvas of its own.
        var hud = host.Engine.FindPath("/LevelUI/Canvas")!.Get<Busline.Engine.UI.UiCanvas>()!;
        var dialog = host.Engine.FindPath("/LevelUI/Canvas/Settings")!.Get<Busline.Engine.UI.UiCanvas>()!;
        // One starting scale serves both checks: the HUD must grow to 1.2 times it, while the
        // dialog, though nested under the HUD's canvas, must stay at it.
        float before = hud.Scale;
        GameSettings.Of(host.Engine).Set(GameSettings.HudScale, 1.2f);
        Assert.Equal(before * 1.2f, hud.Scale, 3);
        Assert.Equal(before, dialog.Scale, 3);
    }

    [Fact]
    public void The_test_tracks_help_line_names_the_keys_the_player_has()
    {
        var host = Headless();
        host.Load("TestTrack");
        host.Step(2);
        var line = host.Engine.FindOfType<KeyHelpText>()!.Get<Busline.Engine.UI.UiText>()!;
        // With the default keys the line can say "Arrows". Once one driving key has moved, it has
        // to list all four, and it must change without a further step.
        Assert.Equal("Arrows/WASD drive, Return resets, C camera, PageUp/PageDown/Tab change bus", line.text);
        var s = GameSettings.Of(host.Engine);
        Assert.True(s.TryBind(KeyAction.All.Single(a => a.Name == "accelerate"), Key.K, out _));
        Assert.True(s.TryBind(KeyAction.All.Single(a => a.Name == "camera"), Key.V, out _));
        Assert.Equal("K/Down/Left/Right and WASD drive, Return resets, V camera, PageUp/PageDown/Tab change bus", line.text);
    }
}
