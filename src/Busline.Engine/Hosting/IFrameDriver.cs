namespace Busline.Engine.Hosting;

/// <summary>Runs frames for a script: headless it only steps the engine; in a window it also draws each frame.</summary>
public interface IFrameDriver
{
    bool IsWindowed { get; }
    void RunFrame(float dt);
    bool Screenshot(string path, out string? error);
}
