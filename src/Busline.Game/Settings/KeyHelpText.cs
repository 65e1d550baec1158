using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.UI;

namespace Busline.Game.Settings;

/// <summary>
/// Keeps an on-screen help line (the text on its own object) naming the keys the player has now: driving,
/// reset, camera and changing bus. With every key on its own it reads as it always did.
/// </summary>
public sealed class KeyHelpText : Component
{
    private GameSettings? _settings;

    protected override void OnEnabled()
    {
        _settings = GameSettings.Of(Engine);
        _settings.Changed += Rewrite;
        Rewrite("");
    }

    protected override void OnDisabled()
    {
        if (_settings != null) _settings.Changed -= Rewrite;
    }

    private void Rewrite(string _)
    {
        var text = Get<UiText>();
        if (text == null) { Log.Warning($"KeyHelpText on {Object.Path} has no text to write."); return; }
        text.text = Line(_settings!);
    }

    public static string Line(GameSettings s)
    {
        string Key(string action) => s.KeyOf(KeyAction.All.First(a => a.Name == action)).ToString();
        var drive = new[] { "accelerate", "brake", "steerLeft", "steerRight" };
        bool arrows = drive.All(a => s.KeyOf(KeyAction.All.First(k => k.Name == a)) == KeyAction.All.First(k => k.Name == a).Heard);
        string driving = arrows ? "Arrows/WASD drive" : string.Join("/", drive.Select(Key)) + " and WASD drive";
        return $"{driving}, {Key("reset")} resets, {Key("camera")} camera, {Key("previousBus")}/{Key("nextBus")}/Tab change bus";
    }
}
