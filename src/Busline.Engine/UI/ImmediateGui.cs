using System.Numerics;

namespace Busline.Engine.UI;

public enum GuiItemKind { Button, Label, Box }

/// <summary>One widget drawn through the immediate-mode interface this frame.</summary>
public readonly record struct GuiItem(GuiItemKind Kind, UiRectangle Rect, string Text, float FontSize);

/// <summary>
/// Immediate-mode widgets for test screens: <see cref="Button"/> returns true in the frame the pointer
/// is released over it after going down over it. Positions are window pixels.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiItem> _building = new();
    private readonly List<GuiItem> _shown = new();

    internal Vector2? PressedAt;
    internal Vector2? ReleasedAt;

    /// <summary>What was drawn in the last finished frame (Desktop draws these).</summary>
    public IReadOnlyList<GuiItem> Items => _shown;

    public float FontSize { get; set; } = 22f;

    public bool Button(UiRectangle rect, string label)
    {
        _building.Add(new GuiItem(GuiItemKind.Button, rect, label, FontSize));
        bool clicked = PressedAt is { } p && ReleasedAt is { } r && rect.Contains(p) && rect.Contains(r);
        if (clicked) _clickedBuilding.Add(label);
        return clicked;
    }

    private readonly List<string> _clickedBuilding = new();
    private readonly List<string> _clicked = new();

    /// <summary>True when a button with this label reported a click in the last finished frame.</summary>
    public bool ClickedLastFrame(string label) => _clicked.Contains(label);

    /// <summary>The rectangle of the button with this label in the last finished frame.</summary>
    public UiRectangle? ButtonRect(string label)
    {
        foreach (var i in _shown)
            if (i.Kind == GuiItemKind.Button && i.Text == label) return i.Rect;
        return null;
    }

    public void Label(UiRectangle rect, string text) => _building.Add(new GuiItem(GuiItemKind.Label, rect, text, FontSize));
    public void Box(UiRectangle rect, string text = "") => _building.Add(new GuiItem(GuiItemKind.Box, rect, text, FontSize));

    public bool Covers(Vector2 p)
    {
        foreach (var i in _shown) if (i.Kind != GuiItemKind.Label && i.Rect.Contains(p)) return true;
        return false;
    }

    internal void BeginFrame()
    {
        _building.Clear();
        _clickedBuilding.Clear();
    }

    internal void EndFrame()
    {
        _shown.Clear();
        _shown.AddRange(_building);
        _clicked.Clear();
        _clicked.AddRange(_clickedBuilding);
        if (ReleasedAt != null) { PressedAt = null; ReleasedAt = null; }
    }
}
