using Busline.Engine.Core;
using Busline.Engine.Prefs;

namespace Busline.Engine.UI;

/// <summary>
/// A strip along the bottom of the window while progress cannot be saved (another copy of the game holds
/// the preference file), so the player knows before playing, not after.
/// </summary>
public sealed class UnsavedProgressNotice : IOverlaySource
{
    private readonly IPreferenceBackend _backend;
    private readonly string _text;

    public UnsavedProgressNotice(IPreferenceBackend backend, string text)
    {
        _backend = backend;
        _text = text;
    }

    public void Emit(List<OverlayItem> into, int screenWidth, int screenHeight)
    {
        if (_backend.CanSave) return;
        float h = MathF.Max(28f, screenHeight * 0.045f);
        var strip = new UiRectangle(0, screenHeight - h, screenWidth, h);
        into.Add(new OverlayItem(OverlayItemKind.Panel, strip, new Rgba(0.55f, 0.1f, 0.08f, 0.85f)));
        into.Add(new OverlayItem(OverlayItemKind.Text, strip, Rgba.White, _text, h * 0.55f));
    }

    /// <summary>Shows the notice in this engine when its store cannot save.</summary>
    public static void InstallIfNeeded(GameEngine engine)
    {
        var backend = engine.Prefs.Backend;
        if (backend.CanSave) return;
        var reason = (backend as FilePreferenceBackend)?.ReadOnlyReason ?? "Progress will not be saved this session.";
        engine.Ui.AddOverlaySource(new UnsavedProgressNotice(backend, reason));
    }
}
