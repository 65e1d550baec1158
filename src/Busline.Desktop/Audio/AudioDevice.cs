using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busline.Desktop.Audio;

/// <summary>
/// Opens raylib's audio device quietly. On Linux a machine with no sound card and no sound server (a
/// virtual screen, a CI box) is recognised before trying, because the sound library would otherwise
/// print a page of complaints to stderr; the caller logs one line instead.
/// </summary>
public static partial class AudioDevice
{
    public static bool TryOpen()
    {
        if (OperatingSystem.IsLinux() && !LinuxMayHaveSound()) return false;
        var level = TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            using (OperatingSystem.IsLinux() ? new QuietStderr() : null) Raylib.InitAudioDevice();
        }
        finally { Raylib.SetTraceLogLevel(level); }
        return Raylib.IsAudioDeviceReady();
    }

    private static bool LinuxMayHaveSound()
    {
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>Points file descriptor 2 at /dev/null while it lives.</summary>
    private sealed partial class QuietStderr : IDisposable
    {
        private readonly int _saved = -1;

        public QuietStderr()
        {
            try
            {
                int nul = Open("/dev/null", 1);
                if (nul < 0) return;
                _saved = Dup(2);
                Dup2(nul, 2);
                Close(nul);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _saved = -1; }
        }

        public void Dispose()
        {
            if (_saved < 0) return;
            Dup2(_saved, 2);
            Close(_saved);
        }

        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int Open(string path, int flags);
        [LibraryImport("libc", EntryPoint = "dup")]
        private static partial int Dup(int fd);
        [LibraryImport("libc", EntryPoint = "dup2")]
        private static partial int Dup2(int from, int to);
        [LibraryImport("libc", EntryPoint = "close")]
        private static partial int Close(int fd);
    }
}
