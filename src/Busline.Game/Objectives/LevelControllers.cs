using Busline.Engine.Core;
using Busline.Game.Foundation;
using Busline.Game.LevelPlay;

namespace Busline.Game.Objectives;

/// <summary>
/// How the stunt parts reach the level controllers: the career one by a search of the scene, the free-mode one
/// through its instance (or the same search). A scene without the controller asked for gets nothing done.
/// </summary>
internal static class LevelControllers
{
    public static GameplayScript? Career(GameEngine engine) => engine.FindOfType<GameplayScript>();

    public static GameplayFreeModeScript? Free(GameEngine engine) =>
        GameplayFreeModeScript.instance is { IsDestroyed: false, IsAttached: true } f && f.Object.Scene == engine.ActiveScene
            ? f : engine.FindOfType<GameplayFreeModeScript>();

    public static void HideButtons(GameEngine engine, GameMode mode)
    {
        if (mode == GameMode.Career) Career(engine)?.HideGameButtons();
        else Free(engine)?.HideGameButtons();
    }

    public static void ShowComplete(GameEngine engine, GameMode mode)
    {
        if (mode == GameMode.Career) Career(engine)?.ShowAdGameComplete();
        else Free(engine)?.ShowAdGameComplete();
    }

    public static void ShowFail(GameEngine engine, GameMode mode)
    {
        if (mode == GameMode.Career) Career(engine)?.ShowAdGamefail();
        else Free(engine)?.ShowAdGamefail();
    }

    /// <summary>The free-mode level's score target; 0 without a free-mode controller.</summary>
    public static int ScoreTarget(GameEngine engine) => Free(engine)?.scoress ?? 0;

    public static SceneObject? NitroButton(GameEngine engine, GameMode mode) =>
        mode == GameMode.Career ? Career(engine)?.nitrobutton : Free(engine)?.nitrobutton;

    public static SceneObject? ResetButton(GameEngine engine) => Career(engine)?.resetbutton;
}
