using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Busline.Engine.Hosting;
using Busline.Game.Foundation;

namespace Busline.Bench;

/// <summary>
/// A whole 1/60 s frame of the real test track while the city bus drives a circle on the on-screen pedal and
/// steering wheel: six buses, cones, the roster, the shared input, the wheel, the camera and the panel.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class TestTrackFrameBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameBoot.Headless();
        _host.Load("TestTrack");
        _host.Step(2);
        _host.Click("/Canvas/SchemeButton");          // steering wheel on
        _host.Step(2);
        var input = _host.Engine.Input;
        input.PointerDown(_host.Engine.Ui.CenterOf(_host.Find("/Canvas/Accelerator")));
        _host.Engine.Input.SetAxis("Horizontal", 0.5f);
        _host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
