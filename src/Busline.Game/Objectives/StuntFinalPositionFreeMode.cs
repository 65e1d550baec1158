using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Game.Foundation;

namespace Busline.Game.Objectives;

/// <summary>
/// The free-mode finish, on the bus: over the line with the target reached the level completes, short of it
/// the level fails. Its flag is its own; it turns the bus left once and does not hold the input.
/// </summary>
public sealed class StuntFinalPositionFreeMode : Component
{
    public static bool isOver;
    public SceneObject? completeText;
    public static StuntFinalPositionFreeMode? instance;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    private bool _failed;

    protected override void OnFirstRun() => isOver = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.StuntFinish || isOver || _failed) return;
        if (StuntFinish.ScoreShort(Engine)) { _failed = true; StuntFinish.Fail(this); return; }
        isOver = true;
        StuntFinish.Complete(this, GameMode.Free, completeText);
        CallLater(nameof(GameComplete), 1f);
    }

    public void GameComplete() => LevelControllers.ShowComplete(Engine, GameMode.Free);
}
