using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Engine.UI;

/// <summary>
/// Hit testing and pointer routing for every canvas of the running scene, plus the immediate-mode GUI.
/// The topmost widget under the pointer wins: canvases by sort order, then later in the hierarchy is on top.
/// A press goes to the nearest button or pointer-trigger component at or above the widget that was hit;
/// drags and the release go to the same one; a release over the pressed button clicks it.
/// </summary>
public sealed class UiSystem
{
    private readonly GameEngine _engine;
    private readonly List<IPointerOverlay> _overlays = new();
    private readonly List<UiCanvas> _canvases = new();
    private UiButton? _pressedButton;
    private UiPointerTriggers? _pressedTriggers;
    private IPointerOverlay? _pressedOverlay;
    private Vector2 _lastPointer;

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
        Gui = new ImmediateGui();
    }

    public ImmediateGui Gui { get; }

    private readonly List<IOverlaySource> _overlaySources = new();
    private readonly List<OverlayItem> _overlayItems = new();

    /// <summary>Registers something that takes the pointer before the scene's UI (topmost last).</summary>
    public void AddOverlay(IPointerOverlay overlay) { if (!_overlays.Contains(overlay)) _overlays.Add(overlay); }
    public void RemoveOverlay(IPointerOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>Registers something that draws over the scene's UI.</summary>
    public void AddOverlaySource(IOverlaySource source) { if (!_overlaySources.Contains(source)) _overlaySources.Add(source); }
    public void RemoveOverlaySource(IOverlaySource source) => _overlaySources.Remove(source);

    /// <summary>Everything the overlay sources want drawn now, bottom first. The list is reused.</summary>
    public IReadOnlyList<OverlayItem> CollectOverlays()
    {
        _overlayItems.Clear();
        for (int i = 0; i < _overlaySources.Count; i++)
        {
            try { _overlaySources[i].Emit(_overlayItems, _engine.ScreenWidth, _engine.ScreenHeight); }
            catch (Exception ex) { _engine.ReportFailure(_overlaySources[i].GetType().Name, "overlay", ex); }
        }
        return _overlayItems;
    }

    // Canvases join when they come alive and leave when they are destroyed, so no frame walks the scene
    // to find them; their order is worked out again only when the tree or a sort order changed.
    private readonly List<UiCanvas> _registered = new();
    private readonly List<UiCanvas> _ordered = new();
    private readonly List<int> _orderedSort = new();
    private bool _orderStale = true;
    private int _orderVersion;

    internal void AddCanvas(UiCanvas canvas)
    {
        if (_registered.Contains(canvas)) return;
        _registered.Add(canvas);
        _orderStale = true;
    }

    internal void RemoveCanvas(UiCanvas canvas)
    {
        if (_registered.Remove(canvas)) _orderStale = true;
    }

    /// <summary>Canvases of the running scene and the kept set, in drawing order (bottom first).</summary>
    public IReadOnlyList<UiCanvas> Canvases()
    {
        if (_orderStale || _orderVersion != _engine.HierarchyVersion || SortOrderChanged()) Reorder();
        _canvases.Clear();
        for (int i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            if (c.IsDestroyed || !c.IsAttached || !c.Object.ActiveInHierarchy) continue;
            var scene = c.Object.Scene;
            if (scene != _engine.ActiveScene && scene != _engine.Persistent) continue;
            _canvases.Add(c);
        }
        return _canvases;
    }

    private bool SortOrderChanged()
    {
        for (int i = 0; i < _ordered.Count; i++)
            if (_ordered[i].sortOrder != _orderedSort[i]) return true;
        return false;
    }

    // By sort order, then the running scene before the kept set, then hierarchy order: later is on top.
    private void Reorder()
    {
        _ordered.Clear();
        _ordered.AddRange(_registered);
        for (int i = 1; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            int j = i - 1;
            while (j >= 0 && DrawOrder(_ordered[j], c) > 0) { _ordered[j + 1] = _ordered[j]; j--; }
            _ordered[j + 1] = c;
        }
        _orderedSort.Clear();
        for (int i = 0; i < _ordered.Count; i++) _orderedSort.Add(_ordered[i].sortOrder);
        _orderStale = false;
        _orderVersion = _engine.HierarchyVersion;
    }

    private int DrawOrder(UiCanvas a, UiCanvas b)
    {
        if (a.sortOrder != b.sortOrder) return a.sortOrder.CompareTo(b.sortOrder);
        if (!a.IsAttached || !b.IsAttached) return 0;
        int sa = a.Object.Scene == _engine.Persistent ? 1 : 0, sb = b.Object.Scene == _engine.Persistent ? 1 : 0;
        if (sa != sb) return sa.CompareTo(sb);
        return TreeOrder(a.Transform, b.Transform);
    }

    /// <summary>Depth-first hierarchy order of two transforms of one scene: an ancestor comes before what it holds.</summary>
    internal static int TreeOrder(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        for (int d = da; d > db; d--) x = x.Parent!;
        for (int d = db; d > da; d--) y = y.Parent!;
        if (x == y) return da.CompareTo(db);
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);

        static int Depth(Transform t)
        {
            int d = 0;
            for (var p = t.Parent; p != null; p = p.Parent) d++;
            return d;
        }
    }

    /// <summary>The topmost widget under a window point, or null.</summary>
    public UiGraphic? HitTest(Vector2 screen)
    {
        UiGraphic? hit = null;
        var canvases = Canvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            HitWalk(canvas.Object, screen, canvas.Scale, ref hit);
        }
        return hit;
    }

    private static void HitWalk(SceneObject o, Vector2 p, float scale, ref UiGraphic? hit)
    {
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiGraphic g && g.Enabled && g.hitTarget && UiCanvasGroup.BlocksAt(o))
            {
                var r = UiRect.Compute(o).Scaled(scale);
                if (r.Contains(p)) hit = g;
                break;
            }
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.Child(i).Object;
            // A canvas inside a canvas is tested on its own, in its sort order and at its scale, as it is drawn.
            if (child.Get<UiCanvas>() != null) continue;
            HitWalk(child, p, scale, ref hit);
        }
    }

    internal void ProcessPointer()
    {
        var input = _engine.Input;
        var p = input.PointerPosition;
        if (input.PointerPressedThisFrame) Press(p);
        if ((input.PointerHeld || input.PointerReleasedThisFrame) && p != _lastPointer && _pressedTriggers is { IsActiveAndEnabled: true } t)
            t.FireDrag(new PointerEventInfo(p, p - _lastPointer));
        if (input.PointerReleasedThisFrame) Release(p);
        _lastPointer = p;
    }

    private bool OverlayCovers(IPointerOverlay overlay, Vector2 p)
    {
        try { return overlay.Covers(p); }
        catch (Exception ex) { OverlayFailed(overlay, ex); return false; }
    }

    // an outside service that throws must not take the frame down with it
    private void OverlayFailed(IPointerOverlay overlay, Exception ex) => _engine.ReportFailure(overlay.GetType().Name, "pointer", ex);

    private void Press(Vector2 p)
    {
        _lastPointer = p;
        for (int i = _overlays.Count - 1; i >= 0; i--)
        {
            if (!OverlayCovers(_overlays[i], p)) continue;
            _pressedOverlay = _overlays[i];
            try { _pressedOverlay.PointerDown(p); }
            catch (Exception ex) { OverlayFailed(_pressedOverlay, ex); }
            return;
        }
        if (Gui.Covers(p)) { Gui.PressedAt = p; return; }
        var hit = HitTest(p);
        if (hit == null) return;
        for (var t = hit.Object.Transform; t != null; t = t.Parent)
        {
            var button = t.Object.Get<UiButton>();
            var triggers = t.Object.Get<UiPointerTriggers>();
            if (button == null && triggers == null) continue;
            if (triggers is { IsActiveAndEnabled: true })
            {
                _pressedTriggers = triggers;
                triggers.IsPressed = true;
                triggers.FireDown(new PointerEventInfo(p, Vector2.Zero));
            }
            if (button is { IsActiveAndEnabled: true } && button.IsInteractable)
            {
                _pressedButton = button;
                button.IsPressed = true;
            }
            return;
        }
    }

    private void Release(Vector2 p)
    {
        if (_pressedOverlay != null)
        {
            var o = _pressedOverlay;
            _pressedOverlay = null;
            try { o.PointerUp(p); }
            catch (Exception ex) { OverlayFailed(o, ex); }
            return;
        }
        if (Gui.PressedAt != null) Gui.ReleasedAt = p;
        var triggers = _pressedTriggers;
        var button = _pressedButton;
        _pressedTriggers = null;
        _pressedButton = null;
        if (triggers != null) triggers.IsPressed = false;
        if (triggers is { IsActiveAndEnabled: true }) triggers.FireUp(new PointerEventInfo(p, Vector2.Zero));
        if (button != null)
        {
            button.IsPressed = false;
            var hit = HitTest(p);
            if (button.IsActiveAndEnabled && button.IsInteractable && hit != null && hit.Object.Transform.IsChildOf(button.Transform))
                button.Click();
        }
    }

    // ---- finding and clicking widgets by path, name or label (tests and scripts) ------------------------------

    /// <summary>
    /// Resolves a target: an object path ("/Canvas/Pause"), an object name, or a quoted button label
    /// ("\"Play\""). Null with a reason when nothing matches.
    /// </summary>
    public SceneObject? Resolve(string target, out string? error)
    {
        error = null;
        if (target.Length >= 2 && target[0] == '"' && target[^1] == '"')
        {
            var label = target[1..^1];
            foreach (var b in _engine.FindAllOfType<UiButton>())
                if (b.Label == label) return b.Object;
            foreach (var i in Gui.Items)
                if (i.Kind == GuiItemKind.Button && i.Text == label) { error = "immediate"; return null; }
            error = $"no active button labelled \"{label}\"";
            return null;
        }
        var obj = target.StartsWith('/') ? _engine.FindPath(target) : _engine.FindObjectAnywhere(target);
        if (obj == null) error = $"no object {target}";
        return obj;
    }

    /// <summary>Why this object cannot take a click now, or null when it can.</summary>
    public string? ClickProblem(SceneObject obj)
    {
        if (obj.IsDestroyed) return $"{obj.Path} is destroyed";
        if (!obj.ActiveInHierarchy) return $"{obj.Path} is inactive";
        var control = ControlOf(obj);
        if (control == null) return $"{obj.Path} is not a button";
        var button = control.Get<UiButton>();
        if (button != null && (!button.Enabled || !button.IsInteractable)) return $"{control.Path} is not interactable";
        return null;
    }

    /// <summary>
    /// The button or pointer-trigger object a press on <paramref name="obj"/> reaches: itself, or the nearest
    /// one above it (a button's label), the same way the pointer bubbles. Null when there is none.
    /// </summary>
    public SceneObject? ControlOf(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var o = t.Object;
            if (o.Get<UiButton>() != null || o.Get<UiPointerTriggers>() != null) return o;
            if (o.Get<UiCanvas>() != null) return null;
        }
        return null;
    }

    /// <summary>What a press at this window point would reach, in words: an overlay, an immediate-mode widget, a widget's path, or nothing.</summary>
    public string DescribeTaker(Vector2 p)
    {
        for (int i = _overlays.Count - 1; i >= 0; i--)
            if (OverlayCovers(_overlays[i], p)) return "the overlay " + _overlays[i].GetType().Name;
        if (Gui.Covers(p)) return "an immediate-mode widget";
        var hit = HitTest(p);
        return hit == null ? "nothing" : hit.Object.Path;
    }

    /// <summary>Centre of the object's UI rectangle in window pixels.</summary>
    public Vector2 CenterOf(SceneObject obj)
    {
        var canvas = obj.FindInParents<UiCanvas>();
        var r = UiRect.Compute(obj);
        return canvas == null ? r.Center : r.Scaled(canvas.Scale).Center;
    }

    /// <summary>Window pixels per canvas unit for this object.</summary>
    public float ScaleOf(SceneObject obj) => obj.FindInParents<UiCanvas>()?.Scale ?? 1f;
}
