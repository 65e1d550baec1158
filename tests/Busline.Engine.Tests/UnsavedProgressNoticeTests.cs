/*
 * Checks that a notice about unsaved progress appears exactly when the preference backend reports
 * that it cannot save. A fake backend supplies that answer to a bare engine, and the notice is
 * read back from the overlay items, so no scene or frame is needed.
 */
using Busline.Engine.Core;
using Busline.Engine.Prefs;
using Busline.Engine.Scenes;
using Busline.Engine.UI;

namespace Busline.Engine.Tests;

public class UnsavedProgressNoticeTests
{
    /// <summary>
    /// CanSave is the input under test. Loading gives no stored values and saving discards the
    /// snapshot, so nothing touches real preferences.
    /// </summary>
    private sealed class LockedBackend : IPreferenceBackend
    {
        public bool CanSave { get; set; }
        public IReadOnlyDictionary<string, PrefValue> Load() => new Dictionary<string, PrefValue>();
        public void Save(IReadOnlyDictionary<string, PrefValue> snapshot) { }
        public void Flush() { }
        public void Dispose() { }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheStripShowsOnlyWhileProgressCannotBeSaved(bool canSave, bool shown)
    {
        var backend = new LockedBackend { CanSave = canSave };
        using var engine = new GameEngine(new PreferenceStore(backend), new CodeSceneSource());
        UnsavedProgressNotice.InstallIfNeeded(engine);
        var items = engine.Ui.CollectOverlays();
        Assert.Equal(shown, items.Any(i => i.Kind == OverlayItemKind.Text && i.Text.Contains("not be saved")));
        // The strip must end within the window; the 0.01 allows for float rounding in the layout.
        // It is checked just for the shown case, where the assertion above has proved that items
        // exist.
        if (shown) Assert.All(items, i => Assert.True(i.Rect.Bottom <= engine.ScreenHeight + 0.01f));
    }
}
