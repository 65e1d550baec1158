/*
 * Touching a fail volume starts StuntFail's slowed delay, which ends in Gameovershow;
 * StuntFinish.Fail calls that method directly through the static instance.
 */
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.UI;
using Busline.Game.Foundation;

namespace Busline.Game.Objectives;

/// <summary>The fail volume with the free-mode controller; the finish also fails the level through it when the score falls short.</summary>
public sealed class StuntFailFreeModeScript : Component
{
    public bool isgamefail;
    public UiImage? failedimage;
    public static StuntFailFreeModeScript? instance;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        // A later instance may have replaced this one, and its reference must survive.
        if (instance == this) instance = null;
    }

    protected override void OnFirstRun() => isgamefail = false;

    protected override void OnTriggerEnter(Collider other)
    {
        // Once isgamefail is set, further contacts cannot schedule a second Gameovershow.
        if (other.Object.Tag != Tags.StuntFail || isgamefail) return;
        StuntFail.Begin(this, failedimage);
        isgamefail = true;
        LevelControllers.HideButtons(Engine, GameMode.Free);
    }

    /// <summary>
    /// StuntFail.Begin schedules this by its name as a string, so a rename must change both.
    /// </summary>
    public void Gameovershow()
    {
        LevelControllers.ShowFail(Engine, GameMode.Free);
        if (failedimage != null) failedimage.Enabled = false;
    }
}
