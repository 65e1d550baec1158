using System.Runtime.InteropServices;

namespace Busline.Engine.Prefs;

/// <summary>
/// Makes a rename durable. A synced file renamed into place is safe from a killed process at once, but
/// after a power cut the folder entry may still name the old file unless the folder itself is synced;
/// .NET has no call for that, so on Linux and macOS this opens the folder and fsyncs it. Best effort:
/// a file system that refuses (some network and FUSE mounts do) costs the guarantee, never the save.
/// Windows has nothing to do here that .NET would let us do.
/// </summary>
public static class DirectorySync
{
    public static void Sync(string directory)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return;
        try
        {
            int closeOnExec = OperatingSystem.IsLinux() ? 0x80000 : 0x1000000; // O_CLOEXEC; O_RDONLY is 0
            int fd = Open(directory, closeOnExec);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no libc to ask */ }
    }

#pragma warning disable SYSLIB1054 // plain ints and one string: no generated marshalling (and no unsafe code) needed
    [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
#pragma warning restore SYSLIB1054
}
