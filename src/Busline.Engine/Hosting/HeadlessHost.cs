using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Engine.Scenes;

namespace Busline.Engine.Hosting;

/// <summary>
/// The engine without a window, for tests and tools: a memory preference store, a memory log, a fixed
/// frame time, and helpers to load scenes, step frames, click widgets and read what happened.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(ISceneSource scenes, IEnumerable<string> buildList, IPreferenceBackend? prefs = null)
    {
        Backend = prefs ?? new MemoryPreferenceBackend();
        LogLines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(LogLines);
        Prefs = new PreferenceStore(Backend);
        Engine = new GameEngine(Prefs, scenes, log);
        Engine.Scenes.SetBuildList(buildList);
    }

    /// <summary>A host over scenes built by code, with the build list in the order given.</summary>
    public static HeadlessHost ForCode(params (string Name, Action<Scene> Build)[] scenes)
    {
        var source = new CodeSceneSource();
        foreach (var (name, build) in scenes) source.Add(name, build);
        return new HeadlessHost(source, scenes.Select(s => s.Name));
    }

    public GameEngine Engine { get; }
    public IPreferenceBackend Backend { get; }
    public PreferenceStore Prefs { get; }
    public MemoryLogSink LogLines { get; }
    public float FrameTime { get; set; } = 1f / 60f;

    public Scene Scene => Engine.ActiveScene;

    /// <summary>Loads a scene now; throws with the log's last error when it cannot.</summary>
    public HeadlessHost Load(string scene)
    {
        if (!Engine.LoadNow(scene))
            throw new InvalidOperationException($"Scene {scene} did not load: {LogLines.LinesAt(LogLevel.Error).LastOrDefault()}");
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until this much unscaled time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public SceneObject Find(string pathOrName) =>
        Engine.Ui.Resolve(pathOrName, out var error) ?? throw new InvalidOperationException(error);

    /// <summary>
    /// Clicks a button (path, name or "label") with the real pointer over two frames, as a player would;
    /// throws, naming what took the press, when the button did not get the click (covered, inactive, missing).
    /// </summary>
    public void Click(string target)
    {
        var failure = TryClick(target);
        if (failure != null) throw new InvalidOperationException(failure);
    }

    /// <summary>Clicks as <see cref="Click"/> does; null when the button got the click, else why not.</summary>
    public string? TryClick(string target) => PointerClick.On(Engine, target, () => Step());

    /// <summary>Presses the real pointer at a window point, runs a frame, releases, runs a frame.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Engine.Input.PointerDown(screenPoint);
        Step();
        Engine.Input.PointerUp(screenPoint);
        Step();
    }

    public bool Logged(string line) => LogLines.Contains(line);

    public void Dispose() => Engine.Dispose();
}
