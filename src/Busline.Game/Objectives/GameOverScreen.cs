using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.Foundation;

namespace Busline.Game.Objectives;

/// <summary>
/// The screen a checkpoint route leaves its level for: says why the run ended (what "GameOver" holds) and
/// offers the same level again or the main menu.
/// </summary>
public sealed class GameOverScreen : Component
{
    public const string CrashText = "Crash!";
    public const string FailedText = "Level failed";

    public UiText? message;
    public UiText? detail;

    protected override void OnFirstRun()
    {
        Clock.TimeScale = 1f;
        bool crash = Prefs.GetString(PrefKeys.GameOver, "") == StopNames.Crash;
        if (message != null) message.text = crash ? CrashText : FailedText;
        if (detail != null)
            detail.text = crash ? "The bus left the road. Stay on the streets next time." : "That road is closed. Follow the checkpoint gates.";
    }

    /// <summary>The level the player was on, again.</summary>
    public void RetryButtonClicked()
    {
        Engine.Audio.PlayObject(SoundNames.ButtonClick);
        int level = Prefs.GetInt(PrefKeys.CurrentLevel, 1);
        var scene = SceneNames.Level(GameMode.Career, level);
        if (scene != null && Engine.Scenes.IndexOf(scene) >= 0) Engine.Scenes.Load(scene);
        else Log.Error($"{this}: there is no career level {level} to play again.");
    }

    public void MenuButtonClicked()
    {
        Engine.Audio.PlayObject(SoundNames.ButtonClick);
        Engine.Scenes.Load(SceneNames.MainMenu);
    }
}
