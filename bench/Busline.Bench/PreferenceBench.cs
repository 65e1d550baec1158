using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Busline.Engine.Prefs;

namespace Busline.Bench;

/// <summary>A preference int read and write on an existing key, as the garage and the speed meter do every frame.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class PreferenceBench
{
    private PreferenceStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _store = new PreferenceStore(new MemoryPreferenceBackend());
        for (int i = 0; i < 40; i++) _store.SetInt("Key" + i, i);
        _store.SetInt("UserCash", 1000);
        _store.SetFloat("BusSpeed", 3f);
    }

    [Benchmark]
    public int ReadAndWriteInt()
    {
        int v = _store.GetInt("UserCash", 0);
        _store.SetInt("UserCash", v + (++_n & 1));
        return v;
    }

    [Benchmark]
    public float ReadAndWriteFloat()
    {
        float v = _store.GetFloat("BusSpeed");
        _store.SetFloat("BusSpeed", (++_n & 1) + 0.5f);
        return v;
    }
}
