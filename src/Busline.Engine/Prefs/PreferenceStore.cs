namespace Busline.Engine.Prefs;

/// <summary>
/// Ints, floats and strings under case-sensitive keys. Every read names its default; there are no deletes.
/// Reads and writes touch memory only (an existing int or float key is rewritten without allocating);
/// the backend is written at most once a second after a change, at scene changes and at exit.
/// A value stored under another type reads as the default. A key marked frequent (a value written every
/// step, such as a speed) changes in memory without starting a save; the next save and the one at exit
/// still write it.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, PrefValue> _values;
    private readonly IPreferenceBackend _backend;
    private bool _dirty;
    private bool _frequentChanged;
    private readonly HashSet<string> _frequent = new(StringComparer.Ordinal);
    private double _dirtySince;
    private double _now;

    public PreferenceStore(IPreferenceBackend backend)
    {
        _backend = backend;
        _values = new Dictionary<string, PrefValue>(backend.Load(), StringComparer.Ordinal);
    }

    public IPreferenceBackend Backend => _backend;
    /// <summary>Seconds after the first unsaved change before the store writes its backend.</summary>
    public double FlushDelay { get; set; } = 1.0;
    /// <summary>True when a change waits for a save (a frequent key's change included).</summary>
    public bool HasUnsavedChanges => _dirty || _frequentChanged;
    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Put(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PrefValue.Of(value));

    public void SetString(string key, string value) => Put(key, PrefValue.Of(value ?? ""));

    /// <summary>
    /// Marks a key whose changes alone never start a save: it is written every step and kept by the next
    /// save that something else starts, a scene change or the exit.
    /// </summary>
    public void MarkFrequent(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _frequent.Add(key);
    }

    public bool IsFrequent(string key) => _frequent.Contains(key);

    /// <summary>The raw stored value, for tools (print pref).</summary>
    public bool TryGet(string key, out PrefValue value) => _values.TryGetValue(key, out value);

    public IReadOnlyDictionary<string, PrefValue> Snapshot() => new Dictionary<string, PrefValue>(_values, StringComparer.Ordinal);

    private void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && Same(old, value)) return;
        _values[key] = value;
        if (_frequent.Count > 0 && _frequent.Contains(key)) _frequentChanged = true;
        else if (!_dirty) { _dirty = true; _dirtySince = _now; }
    }

    // Floats compare by their bits: 0 and -0 are different values to keep, and a NaN rewritten is no change.
    private static bool Same(PrefValue a, PrefValue b) =>
        a.Kind == b.Kind && a.Int == b.Int && string.Equals(a.String, b.String, StringComparison.Ordinal)
        && BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float);

    /// <summary>Called once a frame with unscaled seconds: saves when a change has waited long enough.</summary>
    public void Tick(double unscaledNow)
    {
        _now = unscaledNow;
        if (_dirty && unscaledNow - _dirtySince >= FlushDelay) Save();
    }

    /// <summary>Hands the current values to the backend now (scene change).</summary>
    public void Save()
    {
        if (!_dirty && !_frequentChanged) return;
        _dirty = false;
        _frequentChanged = false;
        if (_backend.CanSave) _backend.Save(Snapshot());
    }

    /// <summary>Saves and waits until it is durable (exit).</summary>
    public void SaveAndFlush()
    {
        Save();
        _backend.Flush();
    }

    public void Dispose()
    {
        SaveAndFlush();
        _backend.Dispose();
    }
}
