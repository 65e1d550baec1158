using Busline.Engine.Core;

namespace Busline.Engine.UI;

/// <summary>A clickable rectangle; its bindings run in order on a click while it is interactable.</summary>
public sealed class UiButton : Component
{
    public bool interactable = true;
    public List<ClickBinding> onClick = new();
    public Rgba pressedTint = new(0.78f, 0.78f, 0.78f);
    public Rgba disabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>Handlers added by code run after the scene's bindings.</summary>
    public event Action? Clicked;

    /// <summary>The pointer went down on this button and has not come up yet.</summary>
    public bool IsPressed { get; internal set; }

    public bool IsInteractable => interactable && UiCanvasGroup.InteractableAt(Object);

    /// <summary>Runs the click now (bindings, then code handlers). Only the pointer does this: tests click through it too.</summary>
    internal void Click()
    {
        var engine = Engine;
        for (int i = 0; i < onClick.Count; i++) onClick[i].Invoke(engine);
        try { Clicked?.Invoke(); }
        catch (Exception ex) { engine.ReportFailure(this, "click", ex); }
    }

    /// <summary>The label a person reads on this button: the first text on it or below it.</summary>
    public string? Label => Object.FindInChildren<UiText>()?.text;
}
