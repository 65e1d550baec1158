using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Physics;
using Busline.Game.Foundation;

namespace Busline.Game.LevelPlay;

/// <summary>
/// A finish volume for a level without its own objectives: the first time the driven bus (tagged "Player")
/// enters it, the level completes. A career level completes at once; a stunt level after its short pause.
/// </summary>
public sealed class LevelFinishLine : Component, ISceneCheck
{
    public const string PlayerTag = Tags.Player;

    private bool _reached;

    public bool Reached => _reached;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_reached || !IsPlayer(other)) return;
        var career = LevelScene.Live(GameplayScript.instance, this);
        var free = LevelScene.Live(GameplayFreeModeScript.instance, this);
        if (career == null && free == null) { Log.Error($"{this}: the bus reached the finish, but the scene has no level controller."); return; }
        _reached = true;
        Log.Info($"{this}: the bus reached the finish.");
        if (career != null) career.ShowGameComplete();
        else free!.ShowAdGameComplete();
    }

    private static bool IsPlayer(Collider other)
    {
        for (var t = other.Object.Transform; t != null; t = t.Parent)
            if (t.Object.Tag == PlayerTag) return true;
        return false;
    }

    public void Check(SceneCheckContext ctx)
    {
        var c = Object.Get<Collider>();
        if (c == null || !c.isTrigger) ctx.Report("needs a trigger collider on its own object");
    }
}
