using Busline.Desktop.Input;
using Busline.Engine.Core;
using Busline.Engine.Hosting;

namespace Busline.Desktop.Window;

/// <summary>Script frames without a window: the keyboard axes from the script's keys, then the engine frame; screenshots are skipped.</summary>
public sealed class ScriptHeadlessDriver : IFrameDriver
{
    private readonly GameEngine _engine;

    public ScriptHeadlessDriver(GameEngine engine) { _engine = engine; }

    public bool IsWindowed => false;

    public void RunFrame(float dt)
    {
        KeyboardAxes.Apply(_engine.Input);
        _engine.RunFrame(dt);
    }

    public bool Screenshot(string path, out string? error)
    {
        error = null;
        return false;
    }
}
