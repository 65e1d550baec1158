using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Scenes;
using Busline.Engine.UI;
using Busline.Game.Foundation;

namespace Busline.Game.LevelPlay;

/// <summary>
/// The screens that leave a level (pause menu, result screens) through the loading panel. A screen leaves
/// once: after its first load has started, another press of its buttons is logged and does nothing, so a
/// double press on Next cannot move the stored level on twice.
/// </summary>
public abstract class LevelExit : Component, ISceneCheck
{
    /// <summary>The loading panel, inactive until a load starts.</summary>
    public SceneObject? loading;
    /// <summary>The loading panel's progress bar.</summary>
    public UiProgressBar? slider;

    private Engine.Timing.Sequence? _leaving;

    /// <summary>True while this screen's load is under way (a load that failed lets the screen be used again).</summary>
    public bool IsLeaving => _leaving is { IsFinished: false };

    /// <summary>False (and a log line) when a load from this screen is already under way.</summary>
    protected bool MayLeave(string button)
    {
        if (!IsLeaving) return true;
        Log.Info($"{this}: {button} pressed while the level is already being left; ignored.");
        return false;
    }

    protected void Leave(IEnumerator sequence) => _leaving = StartSequence(sequence);

    /// <summary>Loads the scene that is running again, by its place in the build list.</summary>
    public IEnumerator LoadRestart() =>
        LoadingPanel.Run(this, loading, slider, () => Engine.Scenes.LoadInBackground(Engine.Scenes.ActiveIndex));

    public IEnumerator LoadMainMenu() =>
        LoadingPanel.Run(this, loading, slider, () => Engine.Scenes.LoadInBackground(SceneNames.MainMenu));

    protected IEnumerator LoadScene(string name) =>
        LoadingPanel.Run(this, loading, slider, () => Engine.Scenes.LoadInBackground(name));

    protected void Click() => LevelScene.Play(this, LevelScene.ButtonClick);

    protected void ShowControlsOfMode()
    {
        var controls = LevelScene.ControlsOfMode(this);
        if (controls != null) controls.SetActive(true);
        else Log.Error($"{this}: the scene has no level controller whose controls could be shown.");
    }

    /// <summary>The loading panel and its bar must be set; a screen adds what else it needs.</summary>
    public void Check(SceneCheckContext ctx)
    {
        if (loading == null) ctx.Report($"{nameof(loading)} is not set (the loading panel)");
        if (slider == null) ctx.Report($"{nameof(slider)} is not set (the loading panel's bar)");
        ctx.RequireSoundObject(LevelScene.ButtonClick);
        CheckMore(ctx);
    }

    protected virtual void CheckMore(SceneCheckContext ctx) { }
}
