namespace Busline.Engine.Prefs;

/// <summary>Where the preference store keeps its values between runs.</summary>
public interface IPreferenceBackend : IDisposable
{
    /// <summary>False when values cannot be kept (say, another copy of the game holds the file).</summary>
    bool CanSave { get; }

    /// <summary>The stored values; a backend that finds damage recovers or starts empty, and says so in the log.</summary>
    IReadOnlyDictionary<string, PrefValue> Load();

    /// <summary>Persists a full snapshot. May return before the data is on disk; <see cref="Flush"/> waits.</summary>
    void Save(IReadOnlyDictionary<string, PrefValue> snapshot);

    /// <summary>Blocks until every saved snapshot is durable.</summary>
    void Flush();
}
