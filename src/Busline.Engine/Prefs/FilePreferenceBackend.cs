using Busline.Engine.Logging;

namespace Busline.Engine.Prefs;

/// <summary>
/// Keeps the preferences in one file (see <see cref="PreferenceFileFormat"/>), beside it:
/// <list type="bullet">
/// <item><c>FILE.bak</c>, the previous good file, rewritten before each replacement of FILE;</item>
/// <item><c>FILE.lock</c>, held exclusively while this copy of the game runs;</item>
/// <item><c>FILE.tmp</c> and <c>FILE.bak.tmp</c>, written, synced and renamed into place; a leftover one
/// is the trace of a writer that was killed and is deleted unread;</item>
/// <item><c>FILE.damaged-yyyyMMdd-HHmmss</c> (UTC), a damaged file kept for inspection.</item>
/// </list>
/// Loading: FILE, else (damaged or missing) FILE.bak, else defaults, with one log line when anything was
/// wrong; a value recovered from FILE.bak is written back to FILE. A copy of the game that finds the
/// lock taken loads the same way but moves, cleans and writes nothing (<see cref="CanSave"/> is false).
/// Saving happens on a background thread that only ever writes the newest snapshot; failures are logged
/// once per run of failures and retried at the next save and at <see cref="Flush"/>, never thrown.
/// </summary>
public sealed class FilePreferenceBackend : IPreferenceBackend
{
    public const string AnotherCopyMessage = "Another copy of Busline is running: progress will not be saved this session.";

    private readonly Log _log;
    private readonly object _gate = new();
    private FileStream? _lock;
    private Thread? _writer;
    private KeyValuePair<string, PrefValue>[]? _pending;
    private KeyValuePair<string, PrefValue>[]? _failed;
    private bool _busy;
    private bool _stopping;
    private bool _disposed;
    private volatile bool _canSave = true;
    // Writer-thread state: the bytes now in the main file when known good, and whether FILE.bak holds them.
    private byte[]? _current;
    private bool _backupHoldsCurrent;
    private bool _failing;

    /// <summary>Opens the file at <paramref name="path"/> (created on the first save) and takes its lock.</summary>
    public FilePreferenceBackend(string path, Log log)
    {
        _log = log;
        FilePath = Path.GetFullPath(path);
        BackupPath = FilePath + ".bak";
        LockPath = FilePath + ".lock";
        TempPath = FilePath + ".tmp";
        BackupTempPath = BackupPath + ".tmp";
        TakeLock();
    }

    /// <summary>Opens the preference file in the user's data folder.</summary>
    public static FilePreferenceBackend OpenDefault(Log log) => new(DefaultPath(), log);

    public string FilePath { get; }
    public string BackupPath { get; }
    public string LockPath { get; }
    internal string TempPath { get; }
    internal string BackupTempPath { get; }

    public bool CanSave => _canSave;

    /// <summary>Why nothing is saved this session (for a notice on screen), or null while saving works.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>
    /// prefs.json in the user's data folder: <c>%APPDATA%\Busline</c> on Windows,
    /// <c>~/Library/Application Support/Busline</c> on macOS, <c>$XDG_DATA_HOME/busline</c> (when set to an
    /// absolute path) or <c>~/.local/share/busline</c> elsewhere.
    /// </summary>
    public static string DefaultPath()
    {
        var os = OperatingSystem.IsWindows() ? DataFolderKind.Windows
            : OperatingSystem.IsMacOS() ? DataFolderKind.MacOS : DataFolderKind.Xdg;
        return DefaultPath(os, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    internal enum DataFolderKind { Windows, MacOS, Xdg }

    internal static string DefaultPath(DataFolderKind os, Func<string, string?> env, string home, string appData)
    {
        if (string.IsNullOrEmpty(home)) home = Directory.GetCurrentDirectory();
        switch (os)
        {
            case DataFolderKind.Windows:
                if (string.IsNullOrEmpty(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, "Busline", "prefs.json");
            case DataFolderKind.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Busline", "prefs.json");
            default:
                var xdg = env("XDG_DATA_HOME");
                var data = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(data, "busline", "prefs.json");
        }
    }

    // ---- the lock -------------------------------------------------------------------------------------------

    private void TakeLock()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            _lock = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            GoReadOnly(AnotherCopyMessage);
            _log.Warning(AnotherCopyMessage);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Without a lock we cannot tell a second copy apart; a folder we cannot write shows up as save failures.
            _log.Warning($"Could not take the preference lock {LockPath} ({e.Message}); saving without protection against a second copy of the game.");
        }
    }

    /// <summary>A sharing or lock violation, as opposed to a missing folder or a full disk.</summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        if (e.GetType() != typeof(IOException)) return false; // FileNotFound, DirectoryNotFound, PathTooLong...
        int code = e.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 32 or 33; // sharing / lock violation
        return code == (OperatingSystem.IsLinux() ? 11 : 35);               // EWOULDBLOCK from flock
    }

    private void GoReadOnly(string reason)
    {
        _canSave = false;
        ReadOnlyReason ??= reason;
    }

    // ---- loading --------------------------------------------------------------------------------------------

    public IReadOnlyDictionary<string, PrefValue> Load()
    {
        bool owner = _canSave;
        if (owner) { DeleteQuietly(TempPath); DeleteQuietly(BackupTempPath); }

        var main = ReadFile(FilePath, out var mainValues, out var mainReason);
        if (main.Kind == ReadKind.Good)
        {
            if (owner) lock (_gate) { _current = main.Bytes; _backupHoldsCurrent = false; }
            return mainValues;
        }
        if (main.Kind == ReadKind.Unreadable)
        {
            // Not known to be damaged, just unreadable now: keep our hands off it for this session.
            var why = $"Could not read the preference file {FilePath} ({mainReason}): progress will not be saved this session.";
            GoReadOnly(why);
            var fallback = ReadFile(BackupPath, out var bakValues, out _);
            _log.Error(fallback.Kind == ReadKind.Good ? why + $" Playing with the last good copy {Name(BackupPath)}." : why);
            return fallback.Kind == ReadKind.Good ? bakValues : Empty();
        }

        string mainPart = main.Kind == ReadKind.Missing
            ? $"Preference file {FilePath} is missing"
            : $"Preference file {FilePath} is damaged ({mainReason}); {KeepAside(FilePath, owner)}";

        var bak = ReadFile(BackupPath, out var backupValues, out var bakReason);
        if (main.Kind == ReadKind.Missing && bak.Kind == ReadKind.Missing) return Empty(); // first run
        if (bak.Kind == ReadKind.Good)
        {
            _log.Warning($"{mainPart}; loaded the last good copy {Name(BackupPath)}.");
            if (owner)
            {
                // Put the recovered values back as the main file; FILE.bak already holds them.
                lock (_gate) { _current = null; _backupHoldsCurrent = true; }
                Enqueue(ToArray(backupValues));
            }
            return backupValues;
        }
        string bakPart = bak.Kind switch
        {
            ReadKind.Missing => "there is no last good copy",
            ReadKind.Damaged => $"the last good copy {Name(BackupPath)} is damaged too ({bakReason}); {KeepAside(BackupPath, owner)}",
            _ => $"the last good copy {Name(BackupPath)} could not be read ({bakReason})",
        };
        _log.Warning($"{mainPart}; {bakPart}; starting from default settings.");
        return Empty();
    }

    private enum ReadKind { Good, Missing, Damaged, Unreadable }
    private readonly record struct ReadResult(ReadKind Kind, byte[]? Bytes);

    private static ReadResult ReadFile(string path, out Dictionary<string, PrefValue> values, out string reason)
    {
        values = Empty();
        reason = "";
        byte[] bytes;
        if (SpecialFile.Kind(path) is { } kind)
        {
            // Opening a pipe waits for a writer for ever, and none of these holds progress. A pipe or socket is
            // kept aside like a damaged file; a device (--prefs /dev/null) is left where it is, unsaved.
            reason = $"it is a {kind}, not a regular file";
            return new(kind == "device" ? ReadKind.Unreadable : ReadKind.Damaged, null);
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (fs.Length > PreferenceFileFormat.MaxFileBytes)
            {
                reason = $"the file is {fs.Length} bytes, too large";
                return new(ReadKind.Damaged, null);
            }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return new(ReadKind.Missing, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = e.Message;
            return new(ReadKind.Unreadable, null);
        }
        return PreferenceFileFormat.TryParse(bytes, out values, out reason)
            ? new(ReadKind.Good, bytes)
            : new(ReadKind.Damaged, null);
    }

    /// <summary>Moves a damaged file out of the way (never over another file); says where, for the log line.</summary>
    private string KeepAside(string path, bool owner)
    {
        if (!owner) return "left it in place";
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target, overwrite: false);
            return $"kept it as {Name(target)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving now would overwrite the only copy of whatever is in that file.
            GoReadOnly($"The damaged preference file {path} could not be moved aside: progress will not be saved this session.");
            return $"could not move it aside ({e.Message}), so progress will not be saved this session";
        }
    }

    private static string Name(string path) => Path.GetFileName(path);
    private static Dictionary<string, PrefValue> Empty() => new(StringComparer.Ordinal);

    private static KeyValuePair<string, PrefValue>[] ToArray(IReadOnlyDictionary<string, PrefValue> values)
    {
        var entries = new KeyValuePair<string, PrefValue>[values.Count];
        int i = 0;
        foreach (var kv in values) entries[i++] = kv;
        return entries;
    }

    private static void DeleteQuietly(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* retried by the next write's FileMode.Create */ }
    }

    // ---- saving ---------------------------------------------------------------------------------------------

    /// <summary>Copies the snapshot and hands it to the writer thread; returns at once.</summary>
    public void Save(IReadOnlyDictionary<string, PrefValue> snapshot)
    {
        if (!_canSave) return;
        Enqueue(ToArray(snapshot));
    }

    private void Enqueue(KeyValuePair<string, PrefValue>[] entries)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _pending = entries; // a newer full snapshot makes any older one (failed or waiting) pointless
            _failed = null;
            if (_writer == null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Busline preferences writer" };
                _writer.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until the newest snapshot has been written, retrying once one that failed.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_failed != null && _pending == null && !_busy && _writer != null && !_stopping)
            {
                _pending = _failed;
                _failed = null;
                Monitor.PulseAll(_gate);
            }
            while (_pending != null || _busy) Monitor.Wait(_gate);
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            KeyValuePair<string, PrefValue>[] job;
            lock (_gate)
            {
                while (_pending == null && !_stopping) Monitor.Wait(_gate);
                if (_pending == null) return;
                job = _pending;
                _pending = null;
                _busy = true;
            }
            bool ok = TryWrite(job);
            lock (_gate)
            {
                _busy = false;
                if (!ok && _pending == null) _failed = job;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool TryWrite(KeyValuePair<string, PrefValue>[] job)
    {
        try
        {
            var bytes = PreferenceFileFormat.Serialize(job);
            if (_current != null && bytes.AsSpan().SequenceEqual(_current)) return true;
            if (_current != null && !_backupHoldsCurrent)
            {
                WriteReplacing(BackupTempPath, BackupPath, _current);
                _backupHoldsCurrent = true;
            }
            WriteReplacing(TempPath, FilePath, bytes);
            _current = bytes;
            _backupHoldsCurrent = false;
            if (_failing)
            {
                _failing = false;
                _log.Info($"Preferences saved to {FilePath} again.");
            }
            return true;
        }
        catch (Exception e)
        {
            if (!_failing)
            {
                _failing = true;
                _log.Error($"Could not save preferences to {FilePath} ({e.GetType().Name}: {e.Message}); will retry at the next save.");
            }
            return false;
        }
    }

    /// <summary>Writes a temp file, syncs it, renames it over the target in one step and syncs the rename.</summary>
    private static void WriteReplacing(string temp, string target, byte[] bytes)
    {
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, target, overwrite: true);
        DirectorySync.Sync(Path.GetDirectoryName(target)!);
    }

    /// <summary>Writes what is pending, stops the writer and lets go of the lock.</summary>
    public void Dispose()
    {
        Thread? writer;
        lock (_gate)
        {
            if (_disposed) return;
        }
        Flush();
        lock (_gate)
        {
            _disposed = true;
            _stopping = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        writer?.Join();
        _lock?.Dispose();
        _lock = null;
    }
}
