using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.UI;
using Busline.Game.Foundation;

namespace Busline.Game.Frontend;

/// <summary>
/// The plain scrolling level list: every level button works (no locks), stores the career level and goes
/// straight on to the environment selection; back goes straight to the main menu.
/// </summary>
public sealed class LevelSelectionScriptScroll : Component, ISceneCheck
{
    public const string LoadingObject = "Loading";

    protected override void OnFirstRun() => Clock.TimeScale = 1f;

    public void LevelButtonClicked(int level)
    {
        Engine.Audio.PlayObject(SoundNames.ButtonClick);
        Prefs.SetInt(PrefKeys.CurrentLevel, level + 1);
        var image = FindObject(LoadingObject)?.Get<UiImage>();
        if (image == null)
        {
            Log.Error($"LevelSelectionScriptScroll: the scene has no object {LoadingObject} with an image; the level is stored, the list stays.");
            return;
        }
        image.Enabled = true;
        Engine.Scenes.Load(SceneNames.EnvironmentSelection);
    }

    public void BackButtonClicked()
    {
        Engine.Audio.PlayObject(SoundNames.ButtonClick);
        Engine.Scenes.Load(SceneNames.MainMenu);
    }

    public void Check(SceneCheckContext ctx)
    {
        ctx.RequireSoundObject(SoundNames.ButtonClick);
        var loading = ctx.RequireObject(LoadingObject);
        if (loading != null) ctx.RequireComponent<UiImage>(loading);
        if (ctx.Engine.Scenes.IndexOf(SceneNames.EnvironmentSelection) < 0) ctx.Report("Environment Selection is not in the build list");
    }
}
