using System.Runtime.InteropServices;

namespace Busline.Desktop.Window;

/// <summary>
/// Recognises a software OpenGL renderer (Mesa's llvmpipe under a virtual screen) once the window's context
/// exists. There multisampling would halve the frame rate, so only a real graphics card gets it.
/// </summary>
public static partial class SoftwareGl
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The renderer's name, or "" when it cannot be asked.</summary>
    public static string RendererName()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try
        {
            var p = GetString(GlRenderer);
            return p == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(p) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);
}
