using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Engine.Hosting;

/// <summary>
/// The one way tests and scripts click: move the real pointer onto the target, press, run a frame, release,
/// run a frame. Whatever covers the target (a dialog, a full-screen ad) takes the press instead, exactly as it
/// would for a player.
/// </summary>
public static class PointerClick
{
    /// <summary>
    /// Clicks a target (object path, object name, or a quoted button label) through the pointer, running
    /// <paramref name="frame"/> twice. Null when the target took the click; otherwise why not, naming what took
    /// the press.
    /// </summary>
    public static string? On(GameEngine engine, string target, Action frame)
    {
        var ui = engine.Ui;
        if (target.Length >= 2 && target[0] == '"' && ui.Gui.ButtonRect(target[1..^1]) is { } guiRect)
        {
            var label = target[1..^1];
            var p = guiRect.Center;
            var taker = ui.DescribeTaker(p);
            PressAndRelease(engine, p, frame);
            return ui.Gui.ClickedLastFrame(label) ? null : $"the click on the button \"{label}\" was taken by {taker}";
        }
        var aimed = ui.Resolve(target, out var error);
        if (aimed == null) return error == "immediate" ? $"{target} is an immediate-mode button that is not on screen" : error;
        var problem = ui.ClickProblem(aimed);
        if (problem != null) return problem;
        var control = ui.ControlOf(aimed)!; // a label's button

        bool reached = false;
        var button = control.Get<UiButton>();
        var triggers = control.Get<UiPointerTriggers>();
        void OnClick() => reached = true;
        void OnUp(PointerEventInfo _) => reached = true;
        if (button != null) button.Clicked += OnClick;
        else if (triggers != null) triggers.Up += OnUp;
        var at = ui.CenterOf(aimed);
        var takenBy = ui.DescribeTaker(at);
        try { PressAndRelease(engine, at, frame); }
        finally
        {
            if (button != null) button.Clicked -= OnClick;
            if (triggers != null) triggers.Up -= OnUp;
        }
        return reached ? null : $"the click on {control.Path} was taken by {takenBy}";
    }

    private static void PressAndRelease(GameEngine engine, Vector2 at, Action frame)
    {
        engine.Input.MovePointer(at);
        engine.Input.PointerDown(at);
        frame();
        engine.Input.PointerUp(at);
        frame();
    }
}
