namespace Busline.Desktop.Rendering;

/// <summary>
/// A few threads kept for the whole run that share one piece of a frame's work with the drawing thread:
/// <see cref="Run"/> hands part 0 to the caller and the others to the threads, and returns when every
/// part is done. Nothing allocates per run; the job is a delegate the caller made once.
/// </summary>
public sealed class FrameWorkers : IDisposable
{
    private readonly Thread[] _threads;
    private readonly ManualResetEventSlim[] _go;
    private readonly ManualResetEventSlim _done = new(false, spinCount: 2000);
    private Action<int, int>? _job;
    private int _parts, _pending;
    private volatile bool _stopping;
    private Exception? _failure;

    /// <param name="parts">How many parts a run is cut into, the caller's own included (1: no threads at all).</param>
    public FrameWorkers(int parts)
    {
        Parts = Math.Max(1, parts);
        _threads = new Thread[Parts - 1];
        _go = new ManualResetEventSlim[Parts - 1];
        for (int i = 0; i < _threads.Length; i++)
        {
            _go[i] = new ManualResetEventSlim(false, spinCount: 2000);
            int part = i + 1;
            _threads[i] = new Thread(() => Work(part)) { IsBackground = true, Name = $"Busline drawing {part}" };
            _threads[i].Start();
        }
    }

    /// <summary>A count of parts for this machine: its processors, at most <paramref name="most"/>.</summary>
    public static int PartsFor(int most) => Math.Clamp(Environment.ProcessorCount, 1, Math.Max(1, most));

    public int Parts { get; }

    /// <summary>Runs <paramref name="job"/>(part, parts) for every part at once and waits for all of them.</summary>
    public void Run(Action<int, int> job, int parts)
    {
        parts = Math.Clamp(parts, 1, Parts);
        if (parts == 1 || _stopping) { job(0, 1); return; }
        _job = job;
        _parts = parts;
        _failure = null;
        _done.Reset();
        Volatile.Write(ref _pending, parts - 1);
        for (int i = 0; i < parts - 1; i++) _go[i].Set();
        // The caller's part failing must still wait for the threads: they may be writing what the caller frees next.
        try { job(0, parts); }
        catch (Exception e) { _failure ??= e; }
        _done.Wait();
        _job = null;
        if (_failure is { } failure) throw new AggregateException("A drawing thread failed.", failure);
    }

    private void Work(int part)
    {
        var go = _go[part - 1];
        while (true)
        {
            go.Wait();
            go.Reset();
            if (_stopping) return;
            try { _job!(part, _parts); }
            catch (Exception e) { _failure = e; }
            if (Interlocked.Decrement(ref _pending) == 0) _done.Set();
        }
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        foreach (var go in _go) go.Set();
        foreach (var t in _threads) t.Join();
        foreach (var go in _go) go.Dispose();
        _done.Dispose();
    }
}
