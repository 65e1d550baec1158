using Busline.Engine.Core;
using Busline.Game.Ads;
using Busline.Game.Foundation;

namespace Busline.Game.LevelPlay;

/// <summary>
/// The career level's controller: holds the level still behind the objective dialog, counts the level time
/// down, and ends the level by the clock (failed) or when the route is done (completed, paid on the career keys).
/// </summary>
public sealed class GameplayScript : LevelController
{
    public const string StartLogLine = "gameplay is zero";

    /// <summary>The objective dialog was confirmed; the clock runs only while this holds.</summary>
    public static bool isGameStarted;
    /// <summary>The level has ended, either way; the clock can then no longer fail it.</summary>
    public static bool isGameComplete;
    /// <summary>The controller of the running career level.</summary>
    public static GameplayScript? instance;

    /// <summary>Hidden when a stunt jump starts and shown again when it ends.</summary>
    public SceneObject? resetbutton;
    /// <summary>The on-screen driving controls; hidden until the objective dialog is confirmed and while paused.</summary>
    public SceneObject? ControllsBtn;

    protected override GameMode Family => GameMode.Career;
    protected override SceneObject? ControlsGroup => ControllsBtn;
    protected override string ControlsField => nameof(ControllsBtn);
    protected override bool Started => isGameStarted;
    protected override bool Complete { get => isGameComplete; set => isGameComplete = value; }

    protected override void OnCreated()
    {
        instance = this;
        LevelScene.SetActive(this, ControllsBtn, false, nameof(ControllsBtn));
    }

    protected override void OnFirstRun()
    {
        var ads = AdsPluginScript.instance;
        if (ads != null && !ads.IsDestroyed) ads.RequestBannerTop();
        else Log.Warning($"{this}: there is no ad manager; no banner.");
        Clock.TimeScale = 0f;
        switch (Progress.Mode(Prefs))
        {
            case GameMode.Career: LevelScene.SetActive(this, nitrobutton, false, nameof(nitrobutton)); break;
            case GameMode.Free:
                LevelScene.SetActive(this, nitrobutton, true, nameof(nitrobutton));
                var bar = FindObject(LevelScene.NitroBar);
                if (bar != null) bar.SetActive(false);
                else Log.Error($"{this}: the scene has no active object {LevelScene.NitroBar} to hide.");
                break;
        }
        isGameStarted = false;
        isGameComplete = false;
        StartWaiting();
        Log.Info(StartLogLine);
    }

    protected override void OnFrame() => CountDown();

    protected override void OnPausing() => Engine.Audio.Volume = 0f;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
