using Busline.Engine.Core;
using Busline.Game.Foundation;

namespace Busline.Game.LevelPlay;

/// <summary>A plain pause panel (no sound, no ads, no steering choice): resume, restart and main menu, loaded directly.</summary>
// The scenes name this component "newpause"; the name is part of their format.
#pragma warning disable CS8981
public sealed class newpause : Component
{
    public SceneObject? pausedialoug;
    public SceneObject? loadingimg;

    public void pausebtn()
    {
        LevelScene.SetActive(this, pausedialoug, true, nameof(pausedialoug));
        Clock.TimeScale = 0f;
    }

    public void resumebtn()
    {
        LevelScene.SetActive(this, pausedialoug, false, nameof(pausedialoug));
        Clock.TimeScale = 1f;
    }

    /// <summary>Reloads the running level directly; time stays as it is (the level stops it again itself).</summary>
    public void Restartbtn()
    {
        LevelScene.SetActive(this, loadingimg, true, nameof(loadingimg));
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }

    public void menu()
    {
        LevelScene.SetActive(this, loadingimg, true, nameof(loadingimg));
        Engine.Scenes.Load(SceneNames.MainMenu);
    }
}
#pragma warning restore CS8981
