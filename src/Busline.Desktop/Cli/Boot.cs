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

    /// <summary>The preference backend for play: the file given, or the user's own preference file.</summary>
    public static IPreferenceBackend Preferences(string? file, Log log) =>
        file != null ? new FilePreferenceBackend(file, log) : FilePreferenceBackend.OpenDefault(log);
}
