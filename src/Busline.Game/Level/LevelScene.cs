using System.Globalization;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Foundation;

namespace Busline.Game.LevelPlay;

/// <summary>
/// What the level screens share: switching scene objects that the level author may have left unset (the
/// miss is named in the log and the rest of the operation goes on), the sound objects found by name, the
/// interstitial, and the clock text.
/// </summary>
public static class LevelScene
{
    public const string ButtonClick = SoundNames.ButtonClick;
    public const string Music = SoundNames.LevelMusic;
    public const string CompleteSound = SoundNames.LevelComplete;
    public const string FailSound = SoundNames.LevelFailed;
    public const string NitroBar = "nitrobar";
    public const string LevelsParent = "Levels";
    public const int LastLevel = PrefKeys.LevelsPerMode;

    /// <summary>Switches <paramref name="target"/> on or off; an unset or removed one is logged as <paramref name="field"/> of <paramref name="owner"/>.</summary>
    public static void SetActive(Component owner, SceneObject? target, bool active, string field)
    {
        if (target == null || target.IsDestroyed)
        {
            owner.Log.Error($"{owner}: {field} is not set; it cannot be {(active ? "shown" : "hidden")}.");
            return;
        }
        target.SetActive(active);
    }

    /// <summary>Plays the sound object of that name (found afresh each time, as the screens always do).</summary>
    public static void Play(Component owner, string soundObject) => owner.Engine.Audio.PlayObject(soundObject);

    /// <summary>Stops the sound object of that name; logs when the scene has none.</summary>
    public static void Stop(Component owner, string soundObject)
    {
        var source = owner.FindObject(soundObject)?.Get<Engine.Audio.SoundSource>();
        if (source == null)
        {
            owner.Log.Error($"Sound object {soundObject} is missing from scene {owner.Engine.ActiveScene.Name}.");
            return;
        }
        source.Stop();
    }

    /// <summary>Asks the ad manager for an interstitial; the caller goes on at once whether or not one shows.</summary>
    public static void ShowInterstitial(Component owner)
    {
        var ads = AdsPluginScript.instance;
        if (ads == null || ads.IsDestroyed) { owner.Log.Warning($"{owner}: there is no ad manager; no interstitial."); return; }
        ads.ShowInterstitial();
    }

    /// <summary>
    /// Remaining time as minutes and seconds: whole seconds truncated towards zero, then "M : SS"
    /// (125.9 reads "2 : 05", 600 reads "10 : 00", 59.5 reads "0 : 59").
    /// </summary>
    public static string ToMinuteSeconds(float time)
    {
        int s = WholeSeconds(time);
        int minutes = s / 60, seconds = s % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + (seconds < 10 ? " : 0" : " : ") + seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The whole seconds the clock shows: truncated towards zero, never below 0 (a long last frame).</summary>
    public static int WholeSeconds(float time)
    {
        if (float.IsNaN(time) || time <= 0f) return 0;
        if (time >= int.MaxValue) return int.MaxValue;
        return (int)time;
    }

    /// <summary>The steering scheme under "Controls": 2 steer buttons (also when missing), 1 the wheel.</summary>
    public static int ControlScheme(Component owner) => owner.Prefs.GetInt(PrefKeys.Controls, 2);

    /// <summary>
    /// The controls group to show again after a pause or at a restart: the controller of the stored mode's
    /// family. When the stored mode names no family or its controller is not in this scene (a level started
    /// straight from the command line), the controller that is here, so the player is never left without controls.
    /// </summary>
    public static SceneObject? ControlsOfMode(Component owner)
    {
        var free = Live(GameplayFreeModeScript.instance, owner);
        var career = Live(GameplayScript.instance, owner);
        bool wantFree = Progress.Mode(owner.Prefs) == GameMode.Free;
        if (wantFree) return free != null ? free.ControlsBtn : career?.ControllsBtn;
        return career != null ? career.ControllsBtn : free?.ControlsBtn;
    }

    /// <summary>The component when it is alive in the running scene (class-wide instances outlive theirs).</summary>
    public static T? Live<T>(T? c, Component asker) where T : Component =>
        c != null && !c.IsDestroyed && c.IsAttached && !c.Object.IsDestroyed && c.Object.Scene == asker.Engine.ActiveScene ? c : null;

    /// <summary>The object "Levels" of the running scene; logged when there is none.</summary>
    public static SceneObject? FindLevels(Component owner)
    {
        var levels = owner.FindObject(LevelsParent);
        if (levels == null) owner.Log.Error($"{owner}: the scene has no active object {LevelsParent}.");
        return levels;
    }
}
