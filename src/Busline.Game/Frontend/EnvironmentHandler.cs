using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Game.Foundation;

namespace Busline.Game.Frontend;

/// <summary>The environment screen: every environment leads to the same garage; back goes to the menu. Both direct.</summary>
public sealed class EnvironmentHandler : Component, ISceneCheck
{
    public void EnvironmentButtonClicked(int index)
    {
        Engine.Audio.PlayObject(SoundNames.ButtonClick);
        Engine.Scenes.Load(SceneNames.BusSelection);
    }

    public void BackButtonClicked() => Engine.Scenes.Load(SceneNames.MainMenu);

    public void Check(SceneCheckContext ctx)
    {
        ctx.RequireSoundObject(SoundNames.ButtonClick);
        if (ctx.Engine.Scenes.IndexOf(SceneNames.BusSelection) < 0) ctx.Report("BusSelection is not in the build list");
    }
}
