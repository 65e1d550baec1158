using Busline.Engine.Core;

namespace Busline.Engine.UI;

/// <summary>Pointer down, drag and up on a widget, as scene bindings and as code handlers.</summary>
public sealed class UiPointerTriggers : Component
{
    public List<ClickBinding> onDown = new();
    public List<ClickBinding> onDrag = new();
    public List<ClickBinding> onUp = new();

    /// <summary>Tint while held, so a pedal looks pressed like a button does.</summary>
    public Rgba pressedTint = new(0.78f, 0.78f, 0.78f);

    /// <summary>The pointer went down here and has not come up yet.</summary>
    public bool IsPressed { get; internal set; }

    public event Action<PointerEventInfo>? Down;
    public event Action<PointerEventInfo>? Dragged;
    public event Action<PointerEventInfo>? Up;

    /// <summary>
    /// Hidden or switched off while held (a pedal under a dialog that just opened): it lets go as if the
    /// pointer came up, so nothing stays pressed behind the dialog. The real release later reaches nothing.
    /// </summary>
    protected internal override void OnDisabled()
    {
        if (!IsPressed || BoundEngine == null) return;
        IsPressed = false;
        var p = Engine.Input.PointerPosition;
        FireUp(new PointerEventInfo(p, System.Numerics.Vector2.Zero));
    }

    internal void FireDown(PointerEventInfo e) => Fire(onDown, Down, e, "pointer down");
    internal void FireDrag(PointerEventInfo e) => Fire(onDrag, Dragged, e, "drag");
    internal void FireUp(PointerEventInfo e) => Fire(onUp, Up, e, "pointer up");

    private void Fire(List<ClickBinding> bindings, Action<PointerEventInfo>? handlers, PointerEventInfo e, string what)
    {
        var engine = Engine;
        for (int i = 0; i < bindings.Count; i++) bindings[i].Invoke(engine);
        try { handlers?.Invoke(e); }
        catch (Exception ex) { engine.ReportFailure(this, what, ex); }
    }
}
