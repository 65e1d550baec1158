/*
 * Carries one player profile from run to run and recovers it when the file is missing or damaged.
 * Load has to run before the first Save, because it settles through _readOnly whether saving is
 * allowed: a file that exists but cannot be read, or a damaged one that cannot be moved away, must
 * not be overwritten. Save keeps in _current the bytes last known to be in the main file and
 * writes them to the backup at the next call, so the backup trails the main file by one save.
 */
using Busline.Engine.Logging;
using Busline.Engine.Prefs;

namespace Busline.Services.GameServices;

/// <summary>
/// Where the local platform keeps its profile: FILE beside the preference file, with the same care as the
/// preferences. A save writes FILE.tmp, syncs it and renames it over FILE, after copying the previous good
/// FILE to FILE.bak the same way. Loading takes FILE, else FILE.bak, else an empty profile; a damaged file is
/// moved aside as FILE.damaged-yyyyMMdd-HHmmss and named once in the log.
/// Without a path (headless runs) the profile lives in memory only.
/// </summary>
public sealed class GameServicesFile
{
    /// <summary>
    /// The largest file Read accepts, 4,194,304 bytes; a longer one counts as damaged before a
    /// buffer is allocated for it.
    /// </summary>
    private const long MostBytes = 4 * 1024 * 1024;
    private readonly Log _log;
    private byte[]? _current;
    private bool _failing;
    private bool _readOnly;

    public GameServicesFile(string? path, Log log)
    {
        _log = log;
        // Made absolute once, so a later change of the working directory cannot move the profile.
        FilePath = path == null ? null : Path.GetFullPath(path);
    }

    public string? FilePath { get; }
    private string BackupPath => FilePath + ".bak";

    public GameServicesProfile Load()
    {
        if (FilePath == null) return new GameServicesProfile();
        var main = Read(FilePath, out var profile, out var reason);
        if (main == Kind.Good) return profile;
        if (main == Kind.Unreadable)
        {
            // The file may hold a good profile that just cannot be opened now, and a Save would
            // replace it; the backup is still used for reading.
            _readOnly = true;
            _log.Error($"Could not read the game-services profile {FilePath} ({reason}); achievements and scores will not be saved this session.");
            return Read(BackupPath, out var fromBak, out _) == Kind.Good ? fromBak : new GameServicesProfile();
        }
        // Building this text also moves the damaged file away. Null stands for a missing main
        // file, whose wording the ?? operators below supply.
        string mainPart = main == Kind.Missing ? null! : $"Game-services profile {FilePath} is damaged ({reason}); {KeepAside(FilePath)}";
        var bak = Read(BackupPath, out var backup, out var bakReason);
        if (main == Kind.Missing && bak == Kind.Missing) return new GameServicesProfile();
        if (bak == Kind.Good)
        {
            _log.Warning($"{mainPart ?? $"Game-services profile {FilePath} is missing"}; loaded the last good copy {Path.GetFileName(BackupPath)}.");
            // Restores the main file at once. With that file gone and _current null, this Save
            // leaves the backup untouched; if the damaged file could not be moved, _readOnly turns
            // the call into a no-op.
            Save(backup);
            return backup;
        }
        string bakPart = bak switch
        {
            Kind.Missing => "there is no last good copy",
            Kind.Damaged => $"the last good copy is damaged too ({bakReason}); {KeepAside(BackupPath)}",
            _ => $"the last good copy could not be read ({bakReason})",
        };
        _log.Warning($"{mainPart ?? $"Game-services profile {FilePath} is missing"}; {bakPart}; starting a new profile.");
        return new GameServicesProfile();
    }

    /// <summary>Writes the profile at once; a failure is logged once per run of failures and never thrown.</summary>
    public bool Save(GameServicesProfile profile)
    {
        // Having no path counts as success, while saving that was turned off answers false.
        if (FilePath == null || _readOnly) return FilePath == null;
        try
        {
            var bytes = profile.Serialize();
            if (_current == null && File.Exists(FilePath) && IsRegular(FilePath)) _current = File.ReadAllBytes(FilePath);
            // The backup comes before the main file, so a crash between the two writes still
            // leaves a whole copy.
            if (_current != null) WriteReplacing(BackupPath + ".tmp", BackupPath, _current);
            WriteReplacing(FilePath + ".tmp", FilePath, bytes);
            // Reached after both writes; on a failure _current still holds the previous good
            // bytes.
            _current = bytes;
            if (_failing) { _failing = false; _log.Info($"Game-services profile saved to {FilePath} again."); }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) { _failing = true; _log.Error($"Could not save the game-services profile to {FilePath} ({e.Message}); will retry at the next change."); }
            return false;
        }
    }

    private enum Kind { Good, Missing, Damaged, Unreadable }

    private static Kind Read(string path, out GameServicesProfile profile, out string reason)
    {
        profile = new GameServicesProfile();
        reason = "";
        try
        {
            // File.Exists is false for a folder, so without this test a folder would pass for a
            // missing file and saving would stay on.
            if (Directory.Exists(path)) { reason = "a folder stands in its place"; return Kind.Unreadable; }
            if (!File.Exists(path)) return Kind.Missing;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (fs.Length > MostBytes) { reason = $"the file is {fs.Length} bytes, too large"; return Kind.Damaged; }
            var bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            return GameServicesProfile.TryParse(bytes, out profile, out reason) ? Kind.Good : Kind.Damaged;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return Kind.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reason = e.Message; return Kind.Unreadable; }
    }

    /// <summary>A file, not a folder standing where the profile should be.</summary>
    private static bool IsRegular(string path) => File.Exists(path) && !Directory.Exists(path);

    private string KeepAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        // Two files set aside within one second would share a name, so a number follows:
        // damaged-...-120000, then damaged-...-120000-2.
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target, overwrite: false);
            return $"kept it as {Path.GetFileName(target)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readOnly = true;
            return $"could not move it aside ({e.Message}), so achievements and scores will not be saved this session";
        }
    }

    private static void WriteReplacing(string temp, string target, byte[] bytes)
    {
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        // The bytes were flushed to disk first, so the rename swaps one whole file for another.
        File.Move(temp, target, overwrite: true);
        DirectorySync.Sync(Path.GetDirectoryName(target)!);
    }
}
