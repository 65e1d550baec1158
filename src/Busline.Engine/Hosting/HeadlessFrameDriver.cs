/*
 * Implements the frame driver contract by forwarding frames straight to the engine with nothing
 * drawn, and by refusing screenshots without an error text.
 */
using Busline.Engine.Core;

namespace Busline.Engine.Hosting;

public sealed class HeadlessFrameDriver : IFrameDriver
{
    private readonly GameEngine _engine;
    public HeadlessFrameDriver(GameEngine engine) { _engine = engine; }
    public bool IsWindowed => false;
    public void RunFrame(float dt) => _engine.RunFrame(dt);

    public bool Screenshot(string path, out string? error)
    {
        error = null;
        return false;
    }
}
