using Busline.Engine.Core;

namespace Busline.Game.LevelPlay;

/// <summary>Finds the object "Levels" that groups a career level's content.</summary>
public sealed class LevelManagerScript : Component
{
    public SceneObject? LevelParent;

    protected override void OnFirstRun() => LevelParent = LevelScene.FindLevels(this);
}
