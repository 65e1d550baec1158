using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Game.Settings;

/// <summary>
/// Captions for the sound cues that matter, for players who cannot hear them: the doors, the air brake at a
/// stop, a crash, the level's end, and the clock's last seconds. While the setting is on, each cue shows a
/// line above the bottom of the screen for a few seconds; at most three lines at once, the newest last.
/// </summary>
public sealed class Captions : IOverlaySource
{
    public const float ShownSeconds = 3f;
    private const int MaxLines = 3;

    /// <summary>The clips that get a caption, and its text.</summary>
    public static readonly IReadOnlyDictionary<string, string> ClipCaptions = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["doorchime"] = "[Door chime: the doors open]",
        ["doormove"] = "[Doors moving]",
        ["airbrake"] = "[Air brake hisses]",
        ["impact"] = "[Crash]",
        ["levelcomplete"] = "[Fanfare: level complete]",
        ["levelfail"] = "[Low horn: level failed]",
    };

    private readonly GameEngine _engine;
    private readonly List<(string Text, double Until)> _lines = new();

    private Captions(GameEngine engine)
    {
        _engine = engine;
        engine.Audio.Started += Heard;
        engine.Ui.AddOverlaySource(this);
    }

    public static Captions Of(GameEngine engine)
    {
        var c = engine.Service<Captions>();
        if (c != null) return c;
        c = new Captions(engine);
        engine.AddService(c);
        return c;
    }

    /// <summary>The lines showing now, oldest first.</summary>
    public IEnumerable<string> Showing
    {
        get
        {
            double now = _engine.Clock.UnscaledTime;
            foreach (var l in _lines) if (l.Until > now) yield return l.Text;
        }
    }

    /// <summary>Shows a line when captions are on; the same line again only renews its time.</summary>
    public void Say(string text)
    {
        if (!GameSettings.Of(_engine).CaptionsOn) return;
        double now = _engine.Clock.UnscaledTime;
        // by hand, not with a predicate: a lambda holding the text would be made at every cue, captions on or off
        for (int i = _lines.Count - 1; i >= 0; i--)
            if (_lines[i].Text == text || _lines[i].Until <= now) _lines.RemoveAt(i);
        _lines.Add((text, now + ShownSeconds));
        while (_lines.Count > MaxLines) _lines.RemoveAt(0);
    }

    /// <summary>Shows a line in the engine's captions, when they are on.</summary>
    public static void Say(GameEngine engine, string text) => Of(engine).Say(text);

    private void Heard(SoundSource source)
    {
        if (ClipCaptions.TryGetValue(source.clip, out var text)) Say(text);
    }

    public void Emit(List<OverlayItem> into, int screenWidth, int screenHeight)
    {
        if (_lines.Count == 0) return;
        double now = _engine.Clock.UnscaledTime;
        float size = MathF.Max(16f, screenHeight * 0.032f), h = size * 1.6f, w = MathF.Min(screenWidth * 0.6f, size * 24f);
        // Low in the middle, under the dialogs and between the pedals and the steering.
        float y = screenHeight * 0.86f;
        for (int i = _lines.Count - 1; i >= 0; i--)
        {
            if (_lines[i].Until <= now) continue;
            var r = new UiRectangle((screenWidth - w) / 2f, y, w, h);
            into.Add(new OverlayItem(OverlayItemKind.Panel, r, new Rgba(0f, 0f, 0f, 0.72f), CornerRadius: 8f));
            into.Add(new OverlayItem(OverlayItemKind.Text, r, Rgba.White, _lines[i].Text, size));
            y -= h + 6f;
        }
    }
}
