using Busline.Engine.Core;

namespace Busline.Services;

/// <summary>
/// Where the outside services hand their notifications to the game: posted callbacks run on the engine's
/// main thread at the start of a later frame, never inside the call that caused them. Callbacks posted
/// while the queue is being delivered wait for the next frame, so a handler that asks again cannot recurse.
/// Posting is thread-safe, so a client that reports on its own thread can use it too.
/// One queue per engine: <see cref="For"/>.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly GameEngine _engine;
    private readonly object _gate = new();
    private List<Action> _posted = new();
    private List<Action> _delivering = new();
    private readonly List<Action<float>> _tickers = new();

    private MainThreadQueue(GameEngine engine)
    {
        _engine = engine;
        engine.FrameStarting += OnFrameStarting;
    }

    /// <summary>The engine's queue, made on first use.</summary>
    public static MainThreadQueue For(GameEngine engine)
    {
        var q = engine.Service<MainThreadQueue>();
        if (q == null)
        {
            q = new MainThreadQueue(engine);
            engine.AddService(q);
        }
        return q;
    }

    public int Pending { get { lock (_gate) return _posted.Count; } }

    public void Post(Action notification)
    {
        lock (_gate) _posted.Add(notification);
    }

    /// <summary>Runs every frame start, before delivery, with the unscaled frame time (timers of the stand-ins).</summary>
    public void AddTicker(Action<float> tick) => _tickers.Add(tick);

    private void OnFrameStarting()
    {
        float dt = _engine.Clock.UnscaledDeltaTime;
        for (int i = 0; i < _tickers.Count; i++)
        {
            try { _tickers[i](dt); }
            catch (Exception ex) { _engine.ReportFailure(GameEngine.NameOf(_tickers[i]), "timer", ex); }
        }
        lock (_gate)
        {
            if (_posted.Count == 0) return;
            (_posted, _delivering) = (_delivering, _posted);
        }
        for (int i = 0; i < _delivering.Count; i++)
        {
            try { _delivering[i](); }
            catch (Exception ex) { _engine.ReportFailure(GameEngine.NameOf(_delivering[i]), "notification", ex); }
        }
        _delivering.Clear();
    }
}
