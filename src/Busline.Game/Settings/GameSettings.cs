using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Prefs;
using Busline.Game.Foundation;
using Busline.Kit.Cameras;

namespace Busline.Game.Settings;

/// <summary>
/// The player's settings of one engine, kept in its preference store under keys of their own ("settings.").
/// Nothing is written until the player changes something, and every default plays the game as it always
/// played. A stored value out of range, not a number or of the wrong type is used fitted into range (or as
/// the default) and logged once; the file keeps what it had until the player sets the value.
/// </summary>
public sealed class GameSettings
{
    public const string Prefix = "settings.";

    public static readonly SettingRow MasterVolume = new(Prefix + "masterVolume", "Master volume", 0f, 1f, 0.1f, 1f);
    public static readonly SettingRow MusicVolume = new(Prefix + "musicVolume", "Music volume", 0f, 1f, 0.1f, 1f);
    public static readonly SettingRow EffectsVolume = new(Prefix + "effectsVolume", "Effects volume", 0f, 1f, 0.1f, 1f);
    /// <summary>How fast held keys turn the wheel, in full locks a second; the top step turns it at once.</summary>
    public static readonly SettingRow SteerSpeed = new(Prefix + "steerSpeed", "Key steering speed", 1f, 10f, 1f, 10f);
    /// <summary>How fast the wheel comes back once the keys are let go; the top step at once.</summary>
    public static readonly SettingRow SteerReturn = new(Prefix + "steerReturn", "Key steering return", 1f, 10f, 1f, 10f);
    public static readonly SettingRow StickGain = new(Prefix + "stickSensitivity", "Stick sensitivity", 0.5f, 2f, 0.1f, 1f);
    public static readonly SettingRow StickDeadZone = new(Prefix + "stickDeadZone", "Stick dead zone", 0f, 0.5f, 0.05f, 0.15f);
    public static readonly SettingRow ChaseDistance = new(Prefix + "chaseDistance", "Chase distance", 0.6f, 1.6f, 0.1f, 1f);
    /// <summary>Degrees added to the chase camera's view.</summary>
    public static readonly SettingRow FieldOfView = new(Prefix + "fieldOfView", "Field of view", -10f, 20f, 5f, 0f);
    /// <summary>The size of the level screens (HUD and dialogs) against their laid-out size.</summary>
    public static readonly SettingRow HudScale = new(Prefix + "hudScale", "HUD scale", 0.8f, 1.25f, 0.05f, 1f);
    /// <summary>0 a window, 1 fullscreen.</summary>
    public static readonly SettingRow Fullscreen = new(Prefix + "fullscreen", "Fullscreen", 0f, 1f, 1f, 0f);
    /// <summary>An index into <see cref="WindowSizes"/>.</summary>
    public static readonly SettingRow WindowSize = new(Prefix + "windowSize", "Window size", 0f, 3f, 1f, 0f);
    /// <summary>An index into <see cref="FrameCaps"/>: 0 follows the screen (v-sync), the others cap the frame rate.</summary>
    public static readonly SettingRow FrameCap = new(Prefix + "frameCap", "Frame rate", 0f, 3f, 1f, 0f);

    public static readonly SettingRow SafeColours = new(Prefix + "colourBlind", "Colour-blind palette", 0f, 1f, 1f, 0f);
    public static readonly SettingRow Captions = new(Prefix + "captions", "Captions", 0f, 1f, 1f, 0f);
    /// <summary>1 leaves out the slow-motion effect (and any shaking of the camera).</summary>
    public static readonly SettingRow ReduceMotion = new(Prefix + "reduceMotion", "No slow motion or shake", 0f, 1f, 1f, 0f);

    public static readonly (int Width, int Height)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080), (960, 540) };
    public static readonly int[] FrameCaps = { 0, 30, 60, 120 };

    /// <summary>Every row in the dialog's order.</summary>
    public static readonly SettingRow[] Rows =
    {
        MasterVolume, MusicVolume, EffectsVolume, SteerSpeed, SteerReturn, StickGain, StickDeadZone, ChaseDistance, FieldOfView,
        Fullscreen, WindowSize, FrameCap, HudScale, SafeColours, Captions, ReduceMotion,
    };

    /// <summary>Objects whose sound is music; every other sound is an effect.</summary>
    public static readonly string[] MusicObjects =
    {
        SoundNames.LevelMusic, SoundNames.MainMenu, SoundNames.ModeSelection, SoundNames.LevelSelection,
        SoundNames.Garage, SoundNames.Splash,
    };

    // Keys the game reads outside the action table (a second next-bus key, the debug read-out, reverse, pause).
    private static readonly Key[] OtherGameKeys = { Key.Tab, Key.F3, Key.P, Key.LeftControl, Key.RightControl };

    // The level screens' canvas, where every level places its UI.
    private const string LevelCanvas = "/LevelUI/Canvas";

    private readonly GameEngine _engine;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private GameSettings(GameEngine engine)
    {
        _engine = engine;
        // A new scene reads the values again (a script's "pref set" counts from the next scene on).
        engine.SceneChanged += _ => { ApplyValues(); ApplyToScene(); };
        Apply();
        Settings.Captions.Of(engine);
    }

    /// <summary>The settings of this engine, read from its store the first time they are asked for.</summary>
    public static GameSettings Of(GameEngine engine)
    {
        var s = engine.Service<GameSettings>();
        if (s != null) return s;
        s = new GameSettings(engine);
        engine.AddService(s);
        return s;
    }

    private PreferenceStore Prefs => _engine.Prefs;

    /// <summary>Raised after any change, with the row or action's store key.</summary>
    public event Action<string>? Changed;

    /// <summary>Counts changes, so a window can tell when to look at the display rows again.</summary>
    public int Version { get; private set; }

    public float SteerSpeedNow { get; private set; } = 10f;
    public float SteerReturnNow { get; private set; } = 10f;
    public bool CaptionsOn { get; private set; }
    public bool ReducedMotion { get; private set; }
    /// <summary>True when held keys steer at once (today's driving).</summary>
    public bool SteersAtOnce => SteerSpeedNow >= SteerSpeed.Max && SteerReturnNow >= SteerReturn.Max;

    public float Get(SettingRow row)
    {
        if (!Prefs.TryGet(row.Key, out var stored)) return row.Default;
        float raw = stored.Kind switch
        {
            PrefKind.Float => stored.Float,
            PrefKind.Int => stored.Int,
            _ => float.NaN,
        };
        float used = float.IsFinite(raw) ? Math.Clamp(raw, row.Min, row.Max) : row.Default;
        if (used != raw) WarnOnce(row.Key, Describe(stored), row.Show(used));
        return used;
    }

    public void Set(SettingRow row, float value)
    {
        float v = row.Fit(value);
        if (Prefs.TryGet(row.Key, out var old) && old.Kind == PrefKind.Float && old.Float == v) return;
        Prefs.SetFloat(row.Key, v);
        _warned.Remove(row.Key);
        Apply();
        Changed?.Invoke(row.Key);
    }

    /// <summary>The row moved by <paramref name="steps"/> steps, held at its ends.</summary>
    public void Nudge(SettingRow row, int steps) => Set(row, Get(row) + steps * row.Step);

    public Key KeyOf(KeyAction action)
    {
        if (!Prefs.TryGet(action.PrefKey, out var stored)) return action.Heard;
        if (stored.Kind == PrefKind.String && Enum.TryParse<Key>(stored.String, out var key) && Enum.IsDefined(key)
            && !KeyAction.IsReserved(key) && Array.IndexOf(OtherGameKeys, key) < 0 && stored.String == key.ToString())
            return key;
        WarnOnce(action.PrefKey, Describe(stored), action.Heard.ToString());
        return action.Heard;
    }

    /// <summary>The action that has this key now, or null.</summary>
    public KeyAction? ActionOn(Key key)
    {
        foreach (var a in KeyAction.All)
            if (KeyOf(a) == key) return a;
        return null;
    }

    /// <summary>
    /// Moves <paramref name="action"/> to <paramref name="key"/>. Refused, with the reason, when another action
    /// has that key or the game keeps it for itself.
    /// </summary>
    public bool TryBind(KeyAction action, Key key, out string refusal)
    {
        refusal = "";
        if (KeyAction.IsReserved(key) || Array.IndexOf(OtherGameKeys, key) >= 0)
        {
            refusal = $"{key} is kept by the game";
            return false;
        }
        var holder = ActionOn(key);
        if (holder != null && holder != action)
        {
            refusal = $"{key} is already {holder.Label}";
            return false;
        }
        // A duplicate held in a damaged file is refused on reading; the player's bind writes only real changes.
        if (KeyOf(action) == key && !Prefs.TryGet(action.PrefKey, out _)) return true;
        Prefs.SetString(action.PrefKey, key.ToString());
        _warned.Remove(action.PrefKey);
        Apply();
        Changed?.Invoke(action.PrefKey);
        return true;
    }

    /// <summary>Every action back on its own key (written only for actions that were moved).</summary>
    public void ResetKeys()
    {
        foreach (var a in KeyAction.All)
            if (Prefs.TryGet(a.PrefKey, out _)) Prefs.SetString(a.PrefKey, a.Heard.ToString());
        Apply();
        Changed?.Invoke(Prefix + "key");
    }

    /// <summary>Hands every setting to the engine's sound and input, and to the scene now open.</summary>
    public void Apply()
    {
        ApplyValues();
        ApplyKeys(_engine.Input);
        Version++;
        ApplyToScene();
    }

    private void ApplyValues()
    {
        var audio = _engine.Audio;
        audio.MasterVolume = Get(MasterVolume);
        audio.MusicVolume = Get(MusicVolume);
        audio.EffectsVolume = Get(EffectsVolume);
        var input = _engine.Input;
        input.StickDeadZone = Get(StickDeadZone);
        input.StickGain = Get(StickGain);
        SteerSpeedNow = Get(SteerSpeed);
        SteerReturnNow = Get(SteerReturn);
        _engine.SafeColours = Get(SafeColours) >= 0.5f;
        CaptionsOn = Get(Captions) >= 0.5f;
        ReducedMotion = Get(ReduceMotion) >= 0.5f;
    }

    private void ApplyKeys(InputState input)
    {
        var chosen = new Key[KeyAction.All.Length];
        var taken = new HashSet<Key>();
        for (int i = 0; i < chosen.Length; i++)
        {
            var a = KeyAction.All[i];
            var k = KeyOf(a);
            // Two actions on one key (a file edited by hand): the later one keeps its own key.
            if (!taken.Add(k)) { WarnOnce(a.PrefKey, k.ToString() + " (taken)", a.Heard.ToString()); k = a.Heard; taken.Add(k); }
            chosen[i] = k;
        }
        bool moved = false;
        for (int i = 0; i < chosen.Length; i++) moved |= chosen[i] != KeyAction.All[i].Heard;
        if (!moved && AllHeardAsThemselves(input)) return;
        input.ClearRoutes();
        for (int i = 0; i < chosen.Length; i++)
            if (chosen[i] != KeyAction.All[i].Heard) input.Route(KeyAction.All[i].Heard, Key.None);
        for (int i = 0; i < chosen.Length; i++)
            if (chosen[i] != KeyAction.All[i].Heard) input.Route(chosen[i], KeyAction.All[i].Heard);
    }

    private static bool AllHeardAsThemselves(InputState input)
    {
        foreach (var k in Enum.GetValues<Key>())
            if (input.RoutedTo(k) != k) return false;
        return true;
    }

    /// <summary>Marks the music and sets the chase distance in the scene now open.</summary>
    private void ApplyToScene()
    {
        foreach (var name in MusicObjects)
            if (_engine.FindObjectAnywhere(name)?.Get<SoundSource>() is { } music) music.music = true;
        float chase = Get(ChaseDistance);
        if (_engine.FindPath(LevelCanvas)?.Get<Busline.Engine.UI.UiCanvas>() is { } hud) hud.playerScale = Get(HudScale);
        float widen = Get(FieldOfView);
        foreach (var camera in _engine.FindAllOfType<FollowCamera>())
        {
            camera.distanceScale = chase;
            if (camera.Get<Busline.Engine.Rendering.CameraView>() is { } view) view.widening = widen;
        }
    }

    private static string Describe(PrefValue v) => v.Kind switch
    {
        PrefKind.Float => v.Float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PrefKind.Int => v.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "\"" + (v.String ?? "") + "\"",
    };

    private void WarnOnce(string key, string stored, string used)
    {
        if (_warned.Add(key)) _engine.Log.Warning($"Setting {key} holds {stored}, which it cannot take: {used} is used instead.");
    }
}
