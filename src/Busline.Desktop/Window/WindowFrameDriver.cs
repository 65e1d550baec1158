using Busline.Engine.Hosting;

namespace Busline.Desktop.Window;

/// <summary>Script frames in the window: the same fixed frame time as headless, and every frame drawn.</summary>
public sealed class WindowFrameDriver : IFrameDriver
{
    private readonly GameWindow _window;

    public WindowFrameDriver(GameWindow window) { _window = window; }

    public bool IsWindowed => true;

    /// <summary>Set when the window was closed during the run; the remaining frames still run, undrawn.</summary>
    public bool WindowClosed { get; private set; }

    public void RunFrame(float dt)
    {
        if (!WindowClosed && _window.CloseRequested) WindowClosed = true;
        if (WindowClosed) _window.Engine.RunFrame(dt);
        else _window.Frame(dt, readDevices: false);
    }

    public bool Screenshot(string path, out string? error)
    {
        if (WindowClosed) { error = "the window was closed"; return false; }
        return _window.Screenshot(path, out error);
    }
}
