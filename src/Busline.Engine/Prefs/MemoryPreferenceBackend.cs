/*
 * Holds one dictionary that Save replaces whole and Load copies out, so a caller changing its own
 * dictionary later does not alter the stored values.
 */
namespace Busline.Engine.Prefs;

/// <summary>Keeps the "file" in memory: for tests and for script runs without a preference file.</summary>
public sealed class MemoryPreferenceBackend : IPreferenceBackend
{
    private Dictionary<string, PrefValue> _stored;

    public MemoryPreferenceBackend(IReadOnlyDictionary<string, PrefValue>? initial = null)
    {
        // Ordinal comparison keeps keys case-sensitive: "a" and "A" stay two entries.
        _stored = initial == null ? new(StringComparer.Ordinal) : new(initial, StringComparer.Ordinal);
    }

    public bool CanSave => true;
    public int SaveCount { get; private set; }
    /// <summary>
    /// The live dictionary, not a copy; a reference taken before a Save keeps showing the old
    /// values.
    /// </summary>
    public IReadOnlyDictionary<string, PrefValue> Stored => _stored;

    public IReadOnlyDictionary<string, PrefValue> Load() => new Dictionary<string, PrefValue>(_stored, StringComparer.Ordinal);

    public void Save(IReadOnlyDictionary<string, PrefValue> snapshot)
    {
        _stored = new Dictionary<string, PrefValue>(snapshot, StringComparer.Ordinal);
        SaveCount++;
    }

    public void Flush() { }
    public void Dispose() { }
}
