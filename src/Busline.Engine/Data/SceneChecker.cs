using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;

namespace Busline.Engine.Data;

/// <summary>
/// Loads every scene of the build list into a throwaway engine and runs the components' own scene checks,
/// then runs one frame. A scene that fails to load, an error logged while it comes alive or in that frame,
/// or a failed check is a problem. The engines come from the caller's factory, so each scene is checked in
/// an engine made exactly as the game makes its own (given the log to write to, with the build list set).
/// </summary>
public static class SceneChecker
{
    /// <summary>Every problem found, one line each; empty when all scenes are fine.</summary>
    public static List<string> CheckAll(Func<Log, GameEngine> newEngine)
    {
        var problems = new List<string>();
        IReadOnlyList<string> scenes;
        try
        {
            using var first = newEngine(new Log());
            scenes = first.Scenes.BuildList.ToList();
        }
        catch (SceneDataException ex) { problems.Add(ex.Message); return problems; }
        foreach (var scene in scenes) problems.AddRange(Check(newEngine, scene));
        return problems;
    }

    /// <summary>Every problem of the scenes of a content folder, in plain engines over these component types.</summary>
    public static List<string> CheckAll(string contentRoot, ComponentTypes types) => CheckAll(log => PlainEngine(contentRoot, types, log));

    /// <summary>A bare engine over a content folder: a memory store, the folder's scenes and build list.</summary>
    public static GameEngine PlainEngine(string contentRoot, ComponentTypes types, Log log)
    {
        var buildList = BuildListFile.Read(contentRoot);
        var engine = new GameEngine(new PreferenceStore(new MemoryPreferenceBackend()), new FileSceneSource(contentRoot, types), log);
        engine.Scenes.SetBuildList(buildList);
        return engine;
    }

    /// <summary>The problems of one scene, in a new engine of its own.</summary>
    public static List<string> Check(Func<Log, GameEngine> newEngine, string scene)
    {
        var problems = new List<string>();
        var lines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(lines);
        using var engine = newEngine(log);
        if (!engine.LoadNow(scene))
        {
            foreach (var line in lines.LinesAt(LogLevel.Error)) problems.Add(line);
            if (problems.Count == 0) problems.Add($"Scene {scene} did not load.");
            return problems;
        }
        var ctx = new SceneCheckContext(engine, problems);
        var checks = new List<(Component Component, ISceneCheck Check)>();
        engine.ActiveScene.Walk(o =>
        {
            foreach (var c in o.Components)
                if (c is ISceneCheck check) checks.Add((c, check));
        });
        foreach (var (component, check) in checks)
        {
            ctx.Component = component;
            try { check.Check(ctx); }
            catch (Exception ex) { ctx.Report($"scene check failed: {ex.GetType().Name}: {ex.Message}"); }
        }
        // One frame, so set-up code in first runs gets its chance to complain too.
        engine.RunFrame(1f / 60f);
        foreach (var line in lines.LinesAt(LogLevel.Error)) problems.Add($"{scene}: {line}");
        return problems;
    }
}
