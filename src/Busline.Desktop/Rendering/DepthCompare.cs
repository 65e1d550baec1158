using System.Runtime.InteropServices;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Switches a depth texture to compare-on-lookup with linear filtering, so one lookup in the lit shader
/// gives a softened shadow edge (the GL blends four compared texels). Raylib has no call for it, so this
/// asks the system's OpenGL library directly; where that library cannot be reached the shader compares
/// by hand instead.
/// </summary>
public static partial class DepthCompare
{
    private const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessOrEqual = 0x0203;
    private const int MagFilter = 0x2800, MinFilter = 0x2801, Linear = 0x2601;

    /// <summary>True when the texture (bound by the caller) now compares on lookup.</summary>
    public static bool TrySwitchOn()
    {
        try
        {
            if (OperatingSystem.IsLinux()) { Linux(Texture2D, CompareMode, CompareRefToTexture); Linux(Texture2D, CompareFunc, LessOrEqual); Linux(Texture2D, MagFilter, Linear); Linux(Texture2D, MinFilter, Linear); return true; }
            if (OperatingSystem.IsWindows()) { Windows(Texture2D, CompareMode, CompareRefToTexture); Windows(Texture2D, CompareFunc, LessOrEqual); Windows(Texture2D, MagFilter, Linear); Windows(Texture2D, MinFilter, Linear); return true; }
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void Linux(int target, int name, int value);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexParameteri")]
    private static partial void Windows(int target, int name, int value);
}
