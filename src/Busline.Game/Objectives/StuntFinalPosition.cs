using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Game.Foundation;

namespace Busline.Game.Objectives;

/// <summary>
/// The finish of a course, on the bus. A career finish ("stuntfinalposition") completes the level; a free-mode
/// one ("stuntfinalposition2") completes it only when the score reaches the level's target and fails it
/// otherwise. Once over the line the bus is held turning left with the handbrake on.
/// </summary>
public sealed class StuntFinalPosition : Component
{
    public static bool isOver;
    public SceneObject? completeText;

    // The finish that set the flag. The flag outlives its scene; the hold on the driving input does not.
    private static StuntFinalPosition? _setBy;

    /// <summary>
    /// True while the bus must be held full left with the handbrake: the flag is set and the finish that set it
    /// is still in the running scene. A flag left over from an earlier level does not lock the next one's bus.
    /// </summary>
    public static bool HoldsBus => isOver && _setBy is { IsDestroyed: false, IsAttached: true } f && f.Object.Scene is { IsLive: true };

    private bool _failed;

    protected override void OnFirstRun()
    {
        isOver = false;
        _setBy = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isOver || _failed) return;
        var tag = other.Object.Tag;
        if (tag == Tags.StuntFinish)
        {
            Finish(GameMode.Career);
            CallLater(nameof(GameComplete), 1f);
        }
        else if (tag == Tags.StuntFinishFree)
        {
            // Short of the target the level fails, once: driving back over the line does not fail it again.
            if (StuntFinish.ScoreShort(Engine)) { _failed = true; StuntFinish.Fail(this); return; }
            Finish(GameMode.Free);
            CallLater(nameof(GameCompleteFree), 1f);
        }
    }

    private void Finish(GameMode mode)
    {
        isOver = true;
        _setBy = this;
        StuntFinish.Complete(this, mode, completeText);
    }

    public void GameComplete() => LevelControllers.ShowComplete(Engine, GameMode.Career);

    public void GameCompleteFree() => LevelControllers.ShowComplete(Engine, GameMode.Free);
}
