namespace Busline.Desktop.Window;

/// <summary>
/// Who draws the particles: a graphics card as sprites, or, under a software OpenGL, the processor, which
/// works a distant particle's few pixels out for less than the GL takes to set up its sprite. The
/// BUSLINE_PARTICLES environment variable ("cpu" or "gpu") beats the choice by renderer.
/// </summary>
public static class ParticleDrawing
{
    public const string EnvironmentVariable = "BUSLINE_PARTICLES";

    /// <summary>True when the processor lays the particles; <paramref name="why"/> says why (for the log).</summary>
    public static bool OnProcessor(string? environment, string renderer, out string why)
    {
        string note = "";
        switch (environment?.Trim().ToLowerInvariant())
        {
            case "cpu": why = $"from {EnvironmentVariable}"; return true;
            case "gpu": why = $"from {EnvironmentVariable}"; return false;
            case null or "": break;
            default: note = $"{EnvironmentVariable}=\"{environment}\" is neither \"cpu\" nor \"gpu\" and is ignored; "; break;
        }
        bool software = SoftwareGl.IsSoftware(renderer);
        why = note + (software ? $"the OpenGL renderer \"{renderer}\" draws in software" : "the OpenGL renderer is taken as a graphics card");
        return software;
    }
}
