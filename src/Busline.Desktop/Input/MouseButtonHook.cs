using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busline.Desktop.Input;

/// <summary>
/// Puts a callback in front of the window library's mouse-button callback, so that every press and release
/// reaches a <see cref="PointerButtonQueue"/> as it happens, and then the library's own callback as before.
/// The setter lives inside the raylib library without being exported: its address is found from the
/// library file's symbol table, and the hook is kept only when the callback it replaced is the library's
/// own. Linux only; elsewhere (or when anything does not match) the button stays sampled once a frame.
/// </summary>
public static unsafe class MouseButtonHook
{
    private static PointerButtonQueue? _queue;
    private static IntPtr _window;
    private static delegate* unmanaged<IntPtr, int, int, int, void> _next;

    /// <summary>True when installed; otherwise why not.</summary>
    public static bool TryInstall(PointerButtonQueue queue, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "only on Linux"; return false; }
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) { why = "no window"; return false; }
        if (window == _window) { _queue = queue; return true; }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "GetMousePosition", out var exported))
        {
            why = "the raylib library is not loaded";
            return false;
        }
        var file = LoadedFile("libraylib");
        if (file == null) { why = "the raylib library file is not found"; return false; }
        var symbols = ElfSymbols.Read(file, "GetMousePosition", "glfwSetMouseButtonCallback", "MouseButtonCallback");
        if (symbols == null) { why = "the raylib library has no symbol table"; return false; }
        long bias = (long)exported - (long)symbols[0];
        var set = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)(bias + (long)symbols[1]);
        var own = (IntPtr)(bias + (long)symbols[2]);
        delegate* unmanaged<IntPtr, int, int, int, void> ours = &OnButton;
        var previous = set(window, (IntPtr)ours);
        if (previous != own)
        {
            set(window, previous);
            why = "the window's mouse-button callback is not the library's own";
            return false;
        }
        _next = (delegate* unmanaged<IntPtr, int, int, int, void>)previous;
        _queue = queue;
        _window = window;
        return true;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // action: 1 pressed, 0 released (2 is a repeat, which buttons do not send); button 0 is the left one
        if (button == 0 && action is 0 or 1) _queue?.Push(action == 1, Raylib.GetMousePosition());
        _next(window, button, action, mods);
    }

    private static string? LoadedFile(string name)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash >= 0 && line.AsSpan(slash).Contains(name, StringComparison.Ordinal)) return line[slash..].Trim();
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}

/// <summary>Values of named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    /// <summary>The values in the order asked, or null when the file is not such a file or one is missing.</summary>
    public static ulong[]? Read(string path, params string[] names)
    {
        byte[] f;
        try { f = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        try
        {
            if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return null;
            long shoff = (long)U64(f, 0x28);
            int shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C);
            var found = new ulong[names.Length];
            var have = new bool[names.Length];
            for (int s = 0; s < shnum; s++)
            {
                long sh = shoff + (long)s * shentsize;
                if (U32(f, sh + 4) != 2) continue;   // the full symbol table
                long symOff = (long)U64(f, sh + 0x18), symSize = (long)U64(f, sh + 0x20), entSize = (long)U64(f, sh + 0x38);
                long str = shoff + U32(f, sh + 0x28) * (long)shentsize;
                long strOff = (long)U64(f, str + 0x18);
                if (entSize < 24) return null;
                for (long e = symOff; e + entSize <= symOff + symSize; e += entSize)
                {
                    ulong value = U64(f, e + 8);
                    if (value == 0) continue;
                    var name = Name(f, strOff + U32(f, e));
                    for (int i = 0; i < names.Length; i++)
                        if (!have[i] && name.SequenceEqual(names[i].AsSpan())) { found[i] = value; have[i] = true; }
                }
            }
            return have.All(h => h) ? found : null;
        }
        catch (IndexOutOfRangeException) { return null; }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    private static ReadOnlySpan<char> Name(byte[] f, long at)
    {
        int end = Array.IndexOf(f, (byte)0, (int)at);
        return System.Text.Encoding.ASCII.GetString(f, (int)at, end - (int)at).AsSpan();
    }

    private static ushort U16(byte[] f, long at) => Unsafe.ReadUnaligned<ushort>(ref f[at]);
    private static uint U32(byte[] f, long at) => Unsafe.ReadUnaligned<uint>(ref f[at]);
    private static ulong U64(byte[] f, long at) => Unsafe.ReadUnaligned<ulong>(ref f[at]);
}
