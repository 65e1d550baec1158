using System.Globalization;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.UI;
using Busline.Game.Foundation;
using Busline.Game.LevelPlay;

namespace Busline.Game.Settings;

/// <summary>
/// The settings dialog: pages of rows (sound, driving, display, accessibility, two of keys), each with its value and
/// buttons to lower and raise it. The mouse works the buttons; the keyboard has it while it is open: Up and
/// Down choose a row, Left and Right change it, Return changes a key (the next key pressed becomes it),
/// Page Up and Page Down turn the page, Escape closes (or gives up a key change); the gamepad's d-pad, A,
/// shoulder buttons and B do the same. Its keys never reach the
/// screen below, so Escape does not also open the exit dialog or resume the level.
/// </summary>
public sealed class SettingsMenu : Component
{
    public const int RowSlots = 9;
    private const int KeysPage = 4;
    private const float CloseBesideReset = 130f;

    private static readonly string[] PageNames = { "SOUND", "DRIVING", "DISPLAY", "ACCESSIBILITY", "KEYS", "HELICOPTER KEYS" };

    private readonly List<List<Item>> _pages = new();
    private int _page, _row;
    private KeyAction? _capturing;
    private string _hint = "";
    private bool _wired;

    public bool IsOpen => Object.ActiveInHierarchy;
    public int Page => _page;
    public int SelectedRow => _row;

    private GameSettings Settings => GameSettings.Of(Engine);

    /// <summary>Shows the dialog on its first page.</summary>
    public void Open()
    {
        if (_pages.Count == 0) BuildPages();
        Wire();
        _page = 0; _row = 0; _capturing = null; _hint = "";
        Object.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        _capturing = null;
        Object.SetActive(false);
    }

    protected override void OnEnabled()
    {
        Engine.FrameStarting += TakeKeys;
        Input.PadNavigates = true;
    }

    protected override void OnDisabled()
    {
        Engine.FrameStarting -= TakeKeys;
        Input.PadNavigates = false;
    }

    // ---- what the buttons call ----------------------------------------------------------------------------

    public void NextPage() => TurnPage(1);
    public void PreviousPage() => TurnPage(-1);

    /// <summary>Lowers (-1) or raises (+1) the row in slot <paramref name="slot"/> of this page.</summary>
    public void Change(int slot, int direction)
    {
        if (!Select(slot)) return;
        _pages[_page][slot].Change(this, direction);
        Click();
        Refresh();
    }

    /// <summary>The row's value was clicked: a key row waits for a key, a switch flips.</summary>
    public void Activate(int slot)
    {
        if (!Select(slot)) return;
        _pages[_page][slot].Activate(this);
        Click();
        Refresh();
    }

    public void ResetKeys()
    {
        Settings.ResetKeys();
        _hint = "Every key is back on its own.";
        Click();
        Refresh();
    }

    // ---- the keyboard -------------------------------------------------------------------------------------

    private void TakeKeys()
    {
        if (!IsOpen) return;
        var input = Input;
        var key = input.LastKeyPressed;
        input.ConsumeKeys();
        if (key == Key.None) return;
        if (_capturing != null)
        {
            if (key == Key.Escape || key == Key.Back) _hint = "Key unchanged.";
            else if (Settings.TryBind(_capturing, key, out var refusal)) _hint = $"{_capturing.Label}: {key}.";
            else _hint = $"Refused: {refusal}.";
            _capturing = null;
            Refresh();
            return;
        }
        var rows = _pages[_page];
        switch (key)
        {
            case Key.Escape or Key.Back: Click(); Close(); return;
            case Key.Up: _row = (_row + rows.Count - 1) % rows.Count; break;
            case Key.Down: _row = (_row + 1) % rows.Count; break;
            case Key.Left: rows[_row].Change(this, -1); break;
            case Key.Right: rows[_row].Change(this, 1); break;
            case Key.Return or Key.Space: rows[_row].Activate(this); break;
            case Key.PageDown or Key.Tab: TurnPage(1); return;
            case Key.PageUp: TurnPage(-1); return;
            default: return;
        }
        Refresh();
    }

    private void TurnPage(int direction)
    {
        if (_pages.Count == 0) BuildPages();
        _page = (_page + direction + _pages.Count) % _pages.Count;
        _row = 0;
        _capturing = null;
        _hint = "";
        Refresh();
    }

    private bool Select(int slot)
    {
        if (_pages.Count == 0 || slot < 0 || slot >= _pages[_page].Count) return false;
        _row = slot;
        _capturing = null;
        return true;
    }

    private void Click() => Engine.Audio.PlayObject(SoundNames.ButtonClick);

    // ---- drawing the rows into the dialog's objects -------------------------------------------------------

    private void Refresh()
    {
        var panel = Object.Child("Panel");
        if (panel == null) { Log.Error($"{Object.Path}: the settings dialog has no Panel."); return; }
        SetText(panel.Child("PageName"), PageNames[_page]);
        var rows = _pages[_page];
        for (int i = 0; i < RowSlots; i++)
        {
            var slot = panel.Child("Row" + (i + 1).ToString(CultureInfo.InvariantCulture));
            if (slot == null) continue;
            bool used = i < rows.Count;
            slot.SetActive(used);
            if (!used) continue;
            SetText(slot.Child("Label"), rows[i].Label);
            SetText(slot.Child("Value"), _capturing != null && i == _row ? "press a key" : rows[i].Value(this));
            if (slot.Get<UiImage>() is { } back) back.color = i == _row ? Selected : Plain;
            slot.Child("Less")?.SetActive(rows[i].HasSteps);
            slot.Child("More")?.SetActive(rows[i].HasSteps);
        }
        SetText(panel.Child("Hint"), _capturing != null ? $"Press the new key for {_capturing.Label} (Escape: keep it)." : _hint);
        bool keys = _page >= KeysPage;
        panel.Child("ResetKeys")?.SetActive(keys);
        // Close stands in the middle when it is the only button.
        if (panel.Child("Close")?.Get<UiRect>() is { } close) close.position = new System.Numerics.Vector2(keys ? CloseBesideReset : 0f, close.position.Y);
    }

    private static readonly Rgba Selected = new(0.23f, 0.33f, 0.52f, 1f), Plain = new(0.13f, 0.21f, 0.35f, 1f);

    private static void SetText(SceneObject? o, string text)
    {
        if ((o?.Get<UiText>() ?? o?.FindInChildren<UiText>(includeInactive: true)) is { } t) t.text = text;
    }

    /// <summary>Hooks the dialog's buttons to this component (the prefab holds no paths, so it can sit anywhere).</summary>
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        var panel = Object.Child("Panel");
        if (panel == null) return;
        void On(SceneObject? o, Action act)
        {
            if (o?.Get<UiButton>() is { } b) b.Clicked += act;
            else Log.Error($"{Object.Path}: the settings dialog has no button {o?.Name ?? "(missing)"}.");
        }
        On(panel.Child("Close"), () => { Click(); Close(); });
        On(panel.Child("NextPage"), NextPage);
        On(panel.Child("PreviousPage"), PreviousPage);
        On(panel.Child("ResetKeys"), ResetKeys);
        for (int i = 0; i < RowSlots; i++)
        {
            int slot = i;
            var row = panel.Child("Row" + (i + 1).ToString(CultureInfo.InvariantCulture));
            On(row?.Child("Less"), () => Change(slot, -1));
            On(row?.Child("More"), () => Change(slot, 1));
            On(row?.Child("Value"), () => Activate(slot));
        }
    }

    private void BuildPages()
    {
        _pages.Add(new() { new RowItem(GameSettings.MasterVolume), new RowItem(GameSettings.MusicVolume), new RowItem(GameSettings.EffectsVolume) });
        _pages.Add(new()
        {
            new SchemeItem(), new RowItem(GameSettings.SteerSpeed), new RowItem(GameSettings.SteerReturn),
            new RowItem(GameSettings.StickGain), new RowItem(GameSettings.StickDeadZone), new RowItem(GameSettings.ChaseDistance),
            new RowItem(GameSettings.FieldOfView),
        });
        _pages.Add(new()
        {
            new RowItem(GameSettings.Fullscreen), new RowItem(GameSettings.WindowSize), new RowItem(GameSettings.FrameCap),
            new RowItem(GameSettings.HudScale),
        });
        _pages.Add(new() { new RowItem(GameSettings.SafeColours), new RowItem(GameSettings.Captions), new RowItem(GameSettings.ReduceMotion) });
        _pages.Add(KeyAction.All.Take(RowSlots).Select(a => (Item)new KeyItem(a)).ToList());
        _pages.Add(KeyAction.All.Skip(RowSlots).Take(RowSlots).Select(a => (Item)new KeyItem(a)).ToList());
    }

    // ---- the kinds of row ---------------------------------------------------------------------------------

    private abstract class Item
    {
        public abstract string Label { get; }
        public virtual bool HasSteps => true;
        public abstract string Value(SettingsMenu m);
        public abstract void Change(SettingsMenu m, int direction);
        public virtual void Activate(SettingsMenu m) => Change(m, 1);
    }

    private sealed class RowItem(SettingRow row) : Item
    {
        public override string Label => row.Label;

        public override string Value(SettingsMenu m)
        {
            float v = m.Settings.Get(row);
            int i = (int)MathF.Round(v);
            if (row == GameSettings.WindowSize) return $"{GameSettings.WindowSizes[i].Width} x {GameSettings.WindowSizes[i].Height}";
            if (row == GameSettings.HudScale) return (v * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
            if (row == GameSettings.FieldOfView) return (v > 0f ? "+" : "") + v.ToString("0", CultureInfo.InvariantCulture) + "\u00B0";
            if (row == GameSettings.FrameCap) return i == 0 ? "V-sync" : GameSettings.FrameCaps[i].ToString(CultureInfo.InvariantCulture) + " fps";
            return row.Show(v);
        }

        public override void Change(SettingsMenu m, int direction)
        {
            var s = m.Settings;
            // A switch flips either way; a row stops at its ends.
            if (row.IsToggle) s.Set(row, s.Get(row) >= 0.5f ? 0f : 1f);
            else s.Nudge(row, direction);
        }
    }

    /// <summary>The steering scheme of the levels: the game's own "Controls" key (2 steer buttons, 1 wheel).</summary>
    private sealed class SchemeItem : Item
    {
        public override string Label => "Steering";
        public override string Value(SettingsMenu m) => m.Prefs.GetInt(PrefKeys.Controls, 2) == 1 ? "Wheel" : "Buttons";

        public override void Change(SettingsMenu m, int direction)
        {
            bool wheel = m.Prefs.GetInt(PrefKeys.Controls, 2) != 1;
            // In a level the pause menu switches the controls on screen as well.
            var pause = m.Engine.FindOfType<PauseMenuScript>();
            if (pause != null)
            {
                if (wheel) pause.SteeringOptionClicked();
                else pause.ButtonsOptionClicked();
            }
            else m.Prefs.SetInt(PrefKeys.Controls, wheel ? 1 : 2);
        }
    }

    private sealed class KeyItem(KeyAction action) : Item
    {
        public override string Label => action.Label;
        public override bool HasSteps => false;
        public override string Value(SettingsMenu m) => m.Settings.KeyOf(action).ToString();
        public override void Change(SettingsMenu m, int direction) { }
        public override void Activate(SettingsMenu m) => m._capturing = action;
    }
}
