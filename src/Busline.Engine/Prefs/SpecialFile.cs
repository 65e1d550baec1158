using System.Runtime.InteropServices;

namespace Busline.Engine.Prefs;

/// <summary>
/// Tells a pipe, socket or device apart from a regular file without opening it (opening a pipe to read waits
/// for a writer). Linux only, through statx, whose layout is the same on every architecture; elsewhere, or
/// when the call is not there, nothing is called special.
/// </summary>
internal static partial class SpecialFile
{
    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x1;
    private const ushort TypeMask = 0xF000;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    /// <summary>"pipe", "socket" or "device" for such an entry; null for a regular file, a folder, nothing there, or unknown.</summary>
    public static unsafe string? Kind(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, WantType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        ushort mode = *(ushort*)(buffer + 28);
        return (mode & TypeMask) switch
        {
            0x1000 => "pipe",
            0xC000 => "socket",
            0x2000 or 0x6000 => "device",
            _ => null,
        };
    }
}
