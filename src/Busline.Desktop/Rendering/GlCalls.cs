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

    /// <summary>
    /// The depth (0-1) of a rectangle of the bound framebuffer, rows from the bottom, into <paramref name="into"/>;
    /// false when the GL would not give it (a multisampled framebuffer, for one).
    /// </summary>
    public static bool TryReadDepth(int x, int y, int width, int height, float* into)
    {
        // A read that writes nothing without an error (no context behind the library asked) leaves these.
        long last = (long)width * height - 1;
        if (last < 0) return false;
        into[0] = into[last] = -1f;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // Errors left by earlier calls are cleared first, so that only the read's own counts.
                for (int i = 0; i < 16 && ErrorLinux() != 0; i++) { }
                ReadLinux(x, y, width, height, DepthComponent, Float, into);
                return ErrorLinux() == 0 && into[0] >= 0f && into[last] >= 0f;
            }
            if (OperatingSystem.IsWindows())
            {
                for (int i = 0; i < 16 && ErrorWindows() != 0; i++) { }
                ReadWindows(x, y, width, height, DepthComponent, Float, into);
                return ErrorWindows() == 0 && into[0] >= 0f && into[last] >= 0f;
            }
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFlush")]
    private static partial void FlushWindows();

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial int ErrorLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glGetError")]
    private static partial int ErrorWindows();

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void ReadLinux(int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport("opengl32.dll", EntryPoint = "glReadPixels")]
    private static partial void ReadWindows(int x, int y, int width, int height, int format, int type, void* pixels);
}
