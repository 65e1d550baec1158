using Busline.Engine.Core;

namespace Busline.Game.LevelPlay;

/// <summary>Finds the object "Levels" that groups a stunt level's content.</summary>
public sealed class LevelManagerFreeModeScript : Component
{
    public SceneObject? LevelParent;

    protected override void OnFirstRun() => LevelParent = LevelScene.FindLevels(this);
}
