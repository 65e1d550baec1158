using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Game.Foundation;

namespace Busline.Desktop.Cli;

/// <summary>Where the program finds its content and how it builds the engine over it.</summary>
public static class Boot
{
    /// <summary>The content folder (next to the program, or BUSLINE_CONTENT); fonts, sounds and textures live under it.</summary>
    public static string ContentFolder => GameBoot.ContentRoot();

    public static GameEngine CreateEngine(IPreferenceBackend backend, Log log) => GameBoot.Create(backend, log);

    /// <summary>
    /// The log file beside the preference file, for a bug report, with the lines logged before it opened
    /// (<paramref name="early"/>, taken off the log). None while another copy of the game holds that folder's
    /// preference file (its own log is left alone) or when the store is not a file.
    /// </summary>
    public static FileLogSink? StartFileLog(IPreferenceBackend backend, Log log, MemoryLogSink early)
    {
        log.RemoveSink(early);
        if (backend is not FilePreferenceBackend file || !file.CanSave) return null;
        var sink = FileLogSink.Start(Path.GetDirectoryName(file.FilePath)!, out var problem);
        if (sink == null)
        {
            log.Warning(problem!);
            return null;
        }
        early.ReplayTo(sink);
        log.AddSink(sink);
        return sink;
    }

    /// <summary>The preference backend for play: the file given, or the user's own preference file.</summary>
    public static IPreferenceBackend Preferences(string? file, Log log) =>
        file != null ? new FilePreferenceBackend(file, log) : FilePreferenceBackend.OpenDefault(log);
}
