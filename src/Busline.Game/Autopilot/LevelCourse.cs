using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.LevelPlay;

namespace Busline.Game.Autopilot;

/// <summary>What every kind of level's course plan reads the same way: how the level ended, and its objective's confirm button.</summary>
internal static class LevelCourse
{
    /// <summary>Running until the controller ends the level; complete only if its complete dialog is up; a left scene is a failure.</summary>
    public static CourseOutcome Outcome(GameEngine engine, Scene scene, LevelController controller)
    {
        if (engine.ActiveScene != scene || controller.IsDestroyed) return CourseOutcome.Failed;
        if (!controller.HasEnded) return CourseOutcome.Running;
        return controller.GameCompleteDialog is { ActiveSelf: true } ? CourseOutcome.Complete : CourseOutcome.Failed;
    }

    /// <summary>The dialog's button that confirms it (bound to OkButtonClicked), else its first button.</summary>
    public static SceneObject? ConfirmButton(SceneObject dialog)
    {
        var buttons = new List<UiButton>();
        dialog.FindAllInChildren(buttons);
        foreach (var b in buttons)
            foreach (var c in b.onClick)
                if (c.operation == nameof(ObjectiveDialogScript.OkButtonClicked)) return b.Object;
        return buttons.Count > 0 ? buttons[0].Object : null;
    }
}
