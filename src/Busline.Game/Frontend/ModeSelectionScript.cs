/*
 * Stores the chosen level family and moves on to its level grid, or goes back to the main menu.
 * Each handler plays the click and starts a sequence through one of three small wrappers, which
 * differ only in the scene they name. They all end in Load, which runs LoadingPanel around a
 * background load.
 */
using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Scenes;
using Busline.Engine.UI;
using Busline.Game.Foundation;

namespace Busline.Game.Frontend;

/// <summary>
/// The mode screen: free mode (stunt courses) or career (bus routes). The choice is stored under
/// "SelectedMode" before the level selection of that family starts loading.
/// </summary>
public sealed class ModeSelectionScript : Component, ISceneCheck
{
    public SceneObject? loading;
    public UiProgressBar? slider;

    protected override void OnFirstRun() => Engine.Audio.PlayObject(SoundNames.ModeSelection);

    private void Click() => Engine.Audio.PlayObject(SoundNames.ButtonClick);

    /// <summary>Free mode.</summary>
    public void cityStuntMode()
    {
        // The enum's number is what gets stored, so renumbering GameMode would change the meaning
        // of values already saved.
        Prefs.SetInt(PrefKeys.SelectedMode, (int)GameMode.Free);
        Click();
        StartSequence(LoadLevelSelection1());
    }

    /// <summary>Career.</summary>
    public void StuntMode()
    {
        Prefs.SetInt(PrefKeys.SelectedMode, (int)GameMode.Career);
        Click();
        StartSequence(LoadLevelSelection());
    }

    /// <summary>
    /// Going back leaves the stored mode as it was.
    /// </summary>
    public void backbuttonclicked()
    {
        Click();
        StartSequence(LoadMainMenu());
    }

    /// <summary>
    /// The suffix 1 marks the free-mode grid; the wrapper without it loads the career grid.
    /// </summary>
    private IEnumerator LoadLevelSelection1() => Load(SceneNames.LevelSelectionFree);
    private IEnumerator LoadLevelSelection() => Load(SceneNames.LevelSelection);
    private IEnumerator LoadMainMenu() => Load(SceneNames.MainMenu);

    private IEnumerator Load(string scene) => LoadingPanel.Run(this, loading, slider, () => Engine.Scenes.LoadInBackground(scene));

    public void Check(SceneCheckContext ctx)
    {
        ctx.RequireSoundObject(SoundNames.ModeSelection);
        ctx.RequireSoundObject(SoundNames.ButtonClick);
        ctx.RequireSet(loading, nameof(loading));
        ctx.RequireSet(slider, nameof(slider));
        // These are the scenes the three buttons lead to; a new destination has to be added here
        // too to be checked.
        foreach (var s in new[] { SceneNames.LevelSelection, SceneNames.LevelSelectionFree, SceneNames.MainMenu })
            if (ctx.Engine.Scenes.IndexOf(s) < 0) ctx.Report($"{s} is not in the build list");
    }
}
