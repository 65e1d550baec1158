using System.Runtime.InteropServices;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib has no function for, asked of the system's OpenGL library directly. Each
/// Try… call answers false where that library cannot be reached, and the caller draws another way.
/// </summary>
public static unsafe partial class GlCalls
{
    private const int DepthComponent = 0x1902, Float = 0x1406;

    /// <summary>Hands the GL what it has been given so far, so it can go on drawing while the caller works.</summary>
    public static bool TryFlush()
    {
        try
        {
            if (OperatingSystem.IsLinux()) { FlushLinux(); return true; }
            if (OperatingSystem.IsWindows()) { FlushWindows(); return true; }
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>The depth (0-1) of a rectangle of the bound framebuffer, rows from the bottom, into <paramref name="into"/>.</summary>
    public static bool TryReadDepth(int x, int y, int width, int height, float* into)
    {
        try
        {
            if (OperatingSystem.IsLinux()) { ReadLinux(x, y, width, height, DepthComponent, Float, into); return true; }
            if (OperatingSystem.IsWindows()) { ReadWindows(x, y, width, height, DepthComponent, Float, into); return true; }
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFlush")]
    private static partial void FlushWindows();

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void ReadLinux(int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport("opengl32.dll", EntryPoint = "glReadPixels")]
    private static partial void ReadWindows(int x, int y, int width, int height, int format, int type, void* pixels);
}
