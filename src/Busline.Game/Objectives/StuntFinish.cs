using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Game.Foundation;
using Busline.Game.Vehicle;
using Busline.Kit.Cameras;

namespace Busline.Game.Objectives;

/// <summary>What both finish components do when the bus is over the line.</summary>
internal static class StuntFinish
{
    /// <summary>The score is short of the free-mode target: the level fails through the fail volume's script.</summary>
    public static bool ScoreShort(GameEngine engine) =>
        (GetPoints.instance?.score ?? 0) < LevelControllers.ScoreTarget(engine);

    public static void Fail(Component finish)
    {
        LevelControllers.HideButtons(finish.Engine, GameMode.Free);
        if (StuntFailFreeModeScript.instance is { IsDestroyed: false } fail) fail.Gameovershow();
        // A course without the fail script still fails rather than leaving the bus stuck at the line.
        else LevelControllers.ShowFail(finish.Engine, GameMode.Free);
    }

    /// <summary>The camera stops where it is, the controls go, the banner shows, the bus turns away and the fail volume is off.</summary>
    public static void Complete(Component finish, GameMode mode, SceneObject? completeText)
    {
        finish.Log.Info(StuntNames.FinishLog);
        if (finish.FindObject(ObjectNames.MainCamera)?.Get<FollowCamera>() is { } camera) camera.target = null;
        LevelControllers.HideButtons(finish.Engine, mode);
        completeText?.SetActive(true);
        if (finish.FindOfType<VehicleManager>()?.m_commonInput is { } input) input.MySteerInput = -1f;
        if (finish.FindObject(StuntNames.FailVolume) is { } failVolume)
        {
            var comps = failVolume.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is BoxCollider box) box.Enabled = false;
        }
    }
}
