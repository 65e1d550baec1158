namespace Busline.Desktop.Cli;

/// <summary>What the command line asked for. <see cref="Error"/> is set when it could not be understood.</summary>
public sealed record CliOptions
{
    public CommandKind Command { get; init; } = CommandKind.Play;
    public string? Scene { get; init; }
    public string? PrefsFile { get; init; }
    public string? Script { get; init; }
    public bool Headless { get; init; }
    public IReadOnlyList<string> BenchScenes { get; init; } = Array.Empty<string>();
    public int Frames { get; init; } = 600;
    public bool Window { get; init; }
    /// <summary>Bench: press this target through the pointer after each load, before the warm-up (a START button).</summary>
    public string? BenchPress { get; init; }
    /// <summary>Bench: also measure the generated scenes of growing size.</summary>
    public bool BenchScale { get; init; }
    /// <summary>Bench: time the same bodies (and, in the window, the same meshes) with bare library calls beside each scene.</summary>
    public bool BenchFloor { get; init; }
    /// <summary>Bench: a fixed warm-up in seconds of frames instead of running until the frame time settles.</summary>
    public double? BenchWarmUp { get; init; }
    /// <summary>Play: draw this many frames, save a screenshot there and exit.</summary>
    public string? ScreenshotFile { get; init; }
    /// <summary>Check: leave out the autopilot drives of the career levels.</summary>
    public bool NoDrive { get; init; }
    /// <summary>The 3D render scale asked for (empty: chosen by environment and renderer); bench may list several.</summary>
    public IReadOnlyList<float> RenderScales { get; init; } = Array.Empty<float>();
    /// <summary>The one render scale of a play or run, or null.</summary>
    public float? RenderScale => RenderScales.Count > 0 ? RenderScales[0] : null;
    public string? Error { get; init; }
}
