using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;

namespace Busline.Desktop.Cli;

/// <summary>Where the program finds its content and how it builds the engine over it.</summary>
public static class Boot
{
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static GameEngine CreateEngine(IPreferenceBackend backend, Log log) => InterimBoot.Create(backend, log);

    /// <summary>The preference backend for play: the file given, or the user's own preference file.</summary>
    public static IPreferenceBackend Preferences(string? file, Log log) =>
        file != null ? new FilePreferenceBackend(file, log) : FilePreferenceBackend.OpenDefault(log);
}
