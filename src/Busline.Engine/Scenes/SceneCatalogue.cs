using Busline.Engine.Core;

namespace Busline.Engine.Scenes;

/// <summary>
/// The ordered build list and the scene loads. A direct load replaces the scene at the end of the frame;
/// a background load builds the new scene a few objects a frame and replaces the old one at the end of the
/// frame in which it is done. A name not in the build list is an error and the running scene stays.
/// </summary>
public sealed class SceneCatalogue
{
    private readonly GameEngine _engine;
    private readonly List<string> _build = new();
    private readonly List<SceneLoad> _background = new();
    private (string Name, int Index)? _direct;

    internal SceneCatalogue(GameEngine engine, ISceneSource source)
    {
        _engine = engine;
        Source = source;
    }

    public ISceneSource Source { get; set; }
    public IReadOnlyList<string> BuildList => _build;
    /// <summary>How many build steps (objects, roughly) a background load does per frame.</summary>
    public int StepsPerFrame { get; set; } = 48;

    public int ActiveIndex => _engine.ActiveScene.BuildIndex;
    public string ActiveName => _engine.ActiveScene.Name;
    public bool HasPendingLoad => _direct != null || _background.Count > 0;

    public void SetBuildList(IEnumerable<string> names)
    {
        _build.Clear();
        foreach (var n in names)
        {
            if (_build.Contains(n)) throw new ArgumentException($"Scene {n} is listed twice in the build list.");
            _build.Add(n);
        }
    }

    public int IndexOf(string name) => _build.IndexOf(name);
    public string? NameAt(int index) => index >= 0 && index < _build.Count ? _build[index] : null;

    /// <summary>Replaces the running scene at the end of this frame. False (and an error in the log) for an unknown name.</summary>
    public bool Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0) { _engine.Log.Error($"Scene {name} cannot be loaded: it is not in the build list."); return false; }
        _direct = (name, index);
        return true;
    }

    public bool Load(int buildIndex)
    {
        var name = NameAt(buildIndex);
        if (name == null) { _engine.Log.Error($"Scene {buildIndex} cannot be loaded: the build list has {_build.Count} scenes."); return false; }
        _direct = (name, buildIndex);
        return true;
    }

    public SceneLoad LoadInBackground(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            var msg = $"Scene {name} cannot be loaded: it is not in the build list.";
            _engine.Log.Error(msg);
            return new SceneLoad(name, -1, null) { IsDone = true, Error = msg };
        }
        return StartBackground(name, index);
    }

    public SceneLoad LoadInBackground(int buildIndex)
    {
        var name = NameAt(buildIndex);
        if (name == null)
        {
            var msg = $"Scene {buildIndex} cannot be loaded: the build list has {_build.Count} scenes.";
            _engine.Log.Error(msg);
            return new SceneLoad("#" + buildIndex, buildIndex, null) { IsDone = true, Error = msg };
        }
        return StartBackground(name, buildIndex);
    }

    /// <summary>Reloads the running scene by its place in the build list.</summary>
    public bool Restart() => Load(ActiveIndex);

    private SceneLoad StartBackground(string name, int index)
    {
        var plan = Prepare(name, out var error);
        if (plan == null) return new SceneLoad(name, index, null) { IsDone = true, Error = error };
        var load = new SceneLoad(name, index, plan) { Staging = _engine.NewScene(name, index) };
        _background.Add(load);
        return load;
    }

    private ScenePlan? Prepare(string name, out string? error)
    {
        ScenePlan? plan;
        try { plan = Source.Prepare(name, out error); }
        catch (Exception ex) { plan = null; error = ex.Message; }
        if (plan == null)
        {
            error = $"Scene {name} failed to load: {error}";
            _engine.Log.Error(error);
        }
        return plan;
    }

    /// <summary>Builds a scene whole, now; null (logged) when it cannot be built.</summary>
    internal Scene? BuildNow(string name, int index)
    {
        var plan = Prepare(name, out _);
        if (plan == null) return null;
        var scene = _engine.NewScene(name, index);
        for (int i = 0; i < plan.StepCount; i++)
            if (!RunStep(plan, i, scene)) return null;
        return scene;
    }

    private bool RunStep(ScenePlan plan, int i, Scene scene)
    {
        try
        {
            plan.RunStep(i, scene);
            return true;
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"Scene {plan.Name} failed to load: {ex.Message}");
            scene.DestroyAll();
            return false;
        }
    }

    /// <summary>End of frame: advance background loads, then do whichever replacement is due.</summary>
    internal void EndOfFrame()
    {
        Scene? replacement = null;
        SceneLoad? replacedBy = null;
        for (int i = 0; i < _background.Count; i++)
        {
            var load = _background[i];
            var plan = load.Plan!;
            int budget = StepsPerFrame;
            while (load.StepsDone < plan.StepCount && budget-- > 0)
            {
                if (!RunStep(plan, load.StepsDone, load.Staging!))
                {
                    load.Error = $"Scene {plan.Name} failed to load.";
                    load.IsDone = true;
                    break;
                }
                load.StepsDone++;
            }
            if (load.IsDone) continue;
            if (load.StepsDone >= plan.StepCount)
            {
                load.Progress = 1f;
                load.IsDone = true;
                if (replacement == null) { replacement = load.Staging; replacedBy = load; }
                else Discard(load, $"Scene {load.SceneName} was not loaded: the load of {replacedBy!.SceneName} finished first.");
            }
            else load.Progress = 0.9f * load.StepsDone / plan.StepCount;
        }
        _background.RemoveAll(static l => l.IsDone);

        if (_direct is { } d)
        {
            _direct = null;
            var built = BuildNow(d.Name, d.Index);
            if (built != null)
            {
                if (replacedBy != null) Discard(replacedBy, $"Scene {replacedBy.SceneName} was not loaded: the direct load of {d.Name} came in the same frame.");
                replacement = built;
            }
        }
        if (replacement != null) _engine.ReplaceScene(replacement);
    }

    /// <summary>
    /// A scene is replacing the running one: background loads still under way were asked for by the scene
    /// that is leaving and must not replace the new one later. They end as failed loads.
    /// </summary>
    internal void DropPending(Scene replacing)
    {
        for (int i = 0; i < _background.Count; i++)
        {
            var load = _background[i];
            if (load.IsDone || load.Staging == replacing) continue;
            Discard(load, $"Scene {load.SceneName} was not loaded: {replacing.Name} replaced the running scene first.");
        }
        _background.RemoveAll(static l => l.IsDone);
    }

    /// <summary>Ends a background load whose scene will never run: done, failed with the reason, staging gone.</summary>
    private void Discard(SceneLoad load, string why)
    {
        load.Error = why;
        load.IsDone = true;
        load.Staging?.DestroyAll();
        _engine.Log.Info(why);
    }

    internal void CancelAll()
    {
        _direct = null;
        _background.Clear();
    }
}
