using System.Globalization;

namespace Busline.Desktop.Window;

/// <summary>
/// The fraction of the window's size the 3D scene is drawn at before it is stretched over the window (the
/// UI is always drawn at full size on top). A graphics card draws at 1; a software OpenGL, which shades every
/// pixel on the processor, draws at <see cref="SoftwareDefault"/>. The command line's --render-scale beats
/// the BUSLINE_RENDER_SCALE environment variable, which beats the choice by renderer.
/// </summary>
public static class RenderScale
{
    public const string EnvironmentVariable = "BUSLINE_RENDER_SCALE";
    public const float Min = 0.25f, Max = 1f;
    public const float SoftwareDefault = 0.5f;

    /// <summary>Reads a scale from text: a number from <see cref="Min"/> to <see cref="Max"/>, else null.</summary>
    public static float? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return null;
        return v is >= Min and <= Max ? v : null;
    }

    /// <summary>The scale to draw at, and why (for the log).</summary>
    public static float Choose(float? option, string? environment, string renderer, out string why)
    {
        if (option is { } o)
        {
            why = "from --render-scale";
            return o;
        }
        string note = "";
        if (!string.IsNullOrWhiteSpace(environment))
        {
            if (Parse(environment) is { } e)
            {
                why = $"from {EnvironmentVariable}";
                return e;
            }
            note = $"{EnvironmentVariable}=\"{environment}\" is not a number from {Min.ToString(CultureInfo.InvariantCulture)} to 1 and is ignored; ";
        }
        if (SoftwareGl.IsSoftware(renderer))
        {
            why = $"{note}the OpenGL renderer \"{renderer}\" draws in software";
            return SoftwareDefault;
        }
        why = note + (renderer.Length > 0 ? $"the OpenGL renderer \"{renderer}\" is a graphics card" : "the OpenGL renderer is unknown, taken as a graphics card");
        return 1f;
    }
}
