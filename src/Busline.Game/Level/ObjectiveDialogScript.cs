using Busline.Engine.Core;
using Busline.Game.Foundation;

namespace Busline.Game.LevelPlay;

/// <summary>The career level's objective dialog: open when the level loads; its confirm button starts the level.</summary>
public sealed class ObjectiveDialogScript : Component
{
    public SceneObject? ObjectiveDialog;

    public void ShowObjectiveDialog() => LevelScene.SetActive(this, ObjectiveDialog, true, nameof(ObjectiveDialog));

    public void HideObjectiveDialog() => LevelScene.SetActive(this, ObjectiveDialog, false, nameof(ObjectiveDialog));

    /// <summary>Time runs, the driving controls of the level appear and the clock starts.</summary>
    public void OkButtonClicked()
    {
        Clock.TimeScale = 1f;
        var controls = LevelScene.ControlsOfMode(this);
        if (controls != null) controls.SetActive(true);
        else Log.Error($"{this}: the scene has no level controller whose controls could be shown.");
        GameplayScript.isGameStarted = true;
        HideObjectiveDialog();
    }
}
