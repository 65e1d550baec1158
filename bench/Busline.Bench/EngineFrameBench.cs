/*
 * Measures what one engine frame costs when many objects do a little work each. Setup builds the
 * scene in code, loads it, gives each Ticker its delayed calls and sequences, and runs frames
 * until that work is under way. Frame then steps the same host again and again without a reset, so
 * time and component state carry on from one measured frame to the next.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Timing;

namespace Busline.Bench;

/// <summary>
/// One headless frame of a big scene: 5,100 objects, 2,000 of them with a component that has an
/// every-frame hook, 100 pending repeating delayed calls and 100 running sequences.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class EngineFrameBench
{
    private HeadlessHost _host = null!;

    public sealed class Mover : Component
    {
        private float _t;
        protected override void OnFrame()
        {
            _t += Clock.DeltaTime;
            Transform.LocalPosition = new System.Numerics.Vector3(_t, 0, 0);
        }
    }

    public sealed class Ticker : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;

        /// <summary>
        /// Never finishes, so a started sequence stays in the running set for the whole benchmark.
        /// Each call makes its own enumerator, which lets one Ticker run two loops side by side.
        /// </summary>
        public IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.Frame;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.ForCode(("Big", scene =>
        {
            for (int i = 0; i < 50; i++)
            {
                var group = scene.Create("Group" + i);
                for (int j = 0; j < 99; j++)
                {
                    var o = new SceneObject("Item" + j);
                    o.Transform.SetParent(group.Transform);
                    // i * 99 + j numbers the items 0 to 4949 without gaps, and two of every five
                    // numbers pass: 0 and 1 do, 2 to 4 do not. That gives 4950 / 5 * 2 = 1,980
                    // movers.
                    if ((i * 99 + j) % 5 < 2) o.Add<Mover>();
                }
            }
            for (int i = 0; i < 50; i++)
            {
                var t = scene.Create("Ticker" + i);
                t.Add<Ticker>();
                if (i < 20) t.Add<Mover>(); // 1,980 movers above, 2,000 in all
            }
        }));
        _host.Load("Big");
        _host.Step();
        foreach (var t in _host.Engine.FindAllOfType<Ticker>())
        {
            t.CallRepeating(nameof(Ticker.Tick), 1f, 1f);
            t.CallRepeating(nameof(Ticker.Tick), 0.5f, 2f);
            t.StartSequence(t.Loop());
            t.StartSequence(t.Loop());
        }
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
