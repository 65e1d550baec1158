using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.UI;
using Busline.Game.Foundation;

namespace Busline.Game.Objectives;

/// <summary>
/// A fail volume of a stunt course, seen from the bus, with the career controller: the bus goes in, the
/// world slows to half, the failure picture shows, and a second of level time later the level fails.
/// </summary>
public sealed class StuntFailScript : Component
{
    public bool isgamefail;
    public UiImage? failedimage;

    protected override void OnFirstRun() => isgamefail = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.StuntFail || isgamefail) return;
        StuntFail.Begin(this, failedimage);
        isgamefail = true;
        LevelControllers.HideButtons(Engine, GameMode.Career);
    }

    public void Gameovershow()
    {
        LevelControllers.ShowFail(Engine, GameMode.Career);
        if (failedimage != null) failedimage.Enabled = false;
    }
}
