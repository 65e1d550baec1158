using Busline.Engine.Core;

namespace Busline.Game.Foundation;

/// <summary>A button's way to another screen: loads <see cref="scene"/> directly, at time scale 1.</summary>
public sealed class SceneLink : Component
{
    public string scene = SceneNames.MainMenu;

    public void Go()
    {
        Engine.Clock.TimeScale = 1f;
        if (!Engine.Scenes.Load(scene)) Log.Error($"SceneLink: there is no scene {scene} to go to.");
    }
}
