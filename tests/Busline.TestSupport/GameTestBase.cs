using Busline.Engine.Hosting;
using Busline.Engine.Prefs;
using Busline.Game.Foundation;

namespace Busline.TestSupport;

/// <summary>
/// The base of every test that runs game code (in any test project: a test that boots a game engine in
/// this process belongs here, or a parallel test's boot resets its class-wide state under it). Each test starts and ends with every class-wide instance and
/// flag of the game reset, as a new game engine has them, and the tests on this base run one at a time (they
/// share those fields). Hosts made through <see cref="Headless"/> or handed to <see cref="Own{T}"/> are
/// disposed after the test.
/// </summary>
[Collection(Collection)]
public abstract class GameTestBase : IDisposable
{
    /// <summary>The one collection of tests that share the game's class-wide state.</summary>
    public const string Collection = "Game class-wide state";

    private readonly List<IDisposable> _owned = new();

    protected GameTestBase() => ClassWideState.Reset();

    /// <summary>A headless host over the real content (or the folder given), booted as the game boots.</summary>
    protected HeadlessHost Headless(IPreferenceBackend? prefs = null, string? contentRoot = null) =>
        Own(GameBoot.Headless(prefs, contentRoot));

    /// <summary>Disposes this after the test.</summary>
    protected T Own<T>(T disposable) where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    /// <summary>Runs this after the test (removing a folder, say).</summary>
    protected void AtEnd(Action cleanUp) => _owned.Add(new Deferred(cleanUp));

    private sealed class Deferred(Action action) : IDisposable
    {
        public void Dispose() => action();
    }

    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _owned.Clear();
        ClassWideState.Reset();
        GC.SuppressFinalize(this);
    }
}
