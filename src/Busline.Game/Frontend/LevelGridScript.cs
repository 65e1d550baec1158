using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Scenes;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Foundation;

namespace Busline.Game.Frontend;

/// <summary>
/// A level selection grid of one level family: one button per level, unlocked up to the family's unlocked
/// count; a level button stores its number and opens the garage 0.1 s later.
/// </summary>
public abstract class LevelGridScript : Component, ISceneCheck
{
    public const float GarageAfterSeconds = 0.1f;

    public SceneObject? loading;
    public UiProgressBar? slider;
    /// <summary>Button i stands for level i + 1; its child 0 is its lock icon.</summary>
    public List<UiButton> levelButton = new();

    /// <summary>The family this grid chooses from.</summary>
    public abstract GameMode Mode { get; }

    private string TotalKey => PrefKeys.TotalLevelsKey(Mode)!;
    private string CurrentKey => PrefKeys.CurrentLevelKey(Mode)!;

    /// <summary>The unlocked count read when the screen started.</summary>
    public int Unlocked { get; private set; }

    protected override void OnFirstRun()
    {
        Engine.Audio.PlayObject(SoundNames.LevelSelection);
        Clock.TimeScale = 1f;
        int n = Prefs.GetInt(TotalKey, 1);
        Prefs.SetInt(CurrentKey, n);
        Unlocked = n;
        UnLockLevels(n);
    }

    public void UnLockLevels(int unlockedLevels)
    {
        for (int i = 0; i < unlockedLevels && i < levelButton.Count; i++)
        {
            var button = levelButton[i];
            if (button.Object.Transform.ChildCount > 0) button.Object.Child(0).SetActive(false);
            button.interactable = true;
        }
    }

    private void Click() => Engine.Audio.PlayObject(SoundNames.ButtonClick);

    public void LevelButtonClicked(int level)
    {
        Click();
        Prefs.SetInt(CurrentKey, level + 1);
        // Levels are built one by one; a level that is not in the build yet is said plainly here, and the
        // garage then stays put when its start is asked for.
        var scene = SceneNames.Level(Mode, level + 1);
        if (scene != null && Engine.Scenes.IndexOf(scene) < 0)
            Log.Warning($"Level {level + 1} has no scene {scene} in the build yet; the garage cannot start it.");
        CallLater(nameof(LoadBusSelection), GarageAfterSeconds);
    }

    /// <summary>A Select button on the grid: the click sound and nothing else.</summary>
    public void SelectButtonClicked() => Click();

    public void BackButtonClicked()
    {
        AdsPluginScript.instance?.ShowInterstitial();
        Click();
        StartSequence(LoadMainMenuAsync());
    }

    public void LoadBusSelection() => StartSequence(LoadBusSelectionAsync());

    private IEnumerator LoadBusSelectionAsync() => LoadingPanel.Run(this, loading, slider, () => Engine.Scenes.LoadInBackground(SceneNames.BusSelection));

    private IEnumerator LoadMainMenuAsync() => LoadingPanel.Run(this, loading, slider, () => Engine.Scenes.LoadInBackground(SceneNames.MainMenu));

    public void Check(SceneCheckContext ctx)
    {
        ctx.RequireSoundObject(SoundNames.LevelSelection);
        ctx.RequireSoundObject(SoundNames.ButtonClick);
        ctx.RequireSet(loading, nameof(loading));
        ctx.RequireSet(slider, nameof(slider));
        if (levelButton.Count == 0) ctx.Report("levelButton is empty");
        for (int i = 0; i < levelButton.Count; i++)
            if (levelButton[i].Object.Transform.ChildCount == 0) ctx.Report($"level button {i} ({levelButton[i].Object.Path}) has no lock icon as child 0");
        foreach (var s in new[] { SceneNames.BusSelection, SceneNames.MainMenu })
            if (ctx.Engine.Scenes.IndexOf(s) < 0) ctx.Report($"{s} is not in the build list");
    }
}
