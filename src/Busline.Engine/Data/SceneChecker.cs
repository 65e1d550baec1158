using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;

namespace Busline.Engine.Data;

/// <summary>
/// Loads every scene of the build list into a throwaway headless engine and runs the components' own scene
/// checks, then runs one frame. A scene that fails to load, an error logged while it comes alive or in that
/// frame, or a failed check is a problem.
/// </summary>
public static class SceneChecker
{
    /// <summary>Every problem found, one line each; empty when all scenes are fine.</summary>
    public static List<string> CheckAll(string contentRoot, ComponentTypes types)
    {
        var problems = new List<string>();
        IReadOnlyList<string> scenes;
        try { scenes = BuildListFile.Read(contentRoot); }
        catch (SceneDataException ex) { problems.Add(ex.Message); return problems; }
        foreach (var scene in scenes) problems.AddRange(Check(contentRoot, types, scenes, scene));
        return problems;
    }

    /// <summary>The problems of one scene.</summary>
    public static List<string> Check(string contentRoot, ComponentTypes types, IReadOnlyList<string> buildList, string scene)
    {
        var problems = new List<string>();
        using var host = new HeadlessHost(new FileSceneSource(contentRoot, types), buildList);
        if (!host.Engine.LoadNow(scene))
        {
            foreach (var line in host.LogLines.LinesAt(LogLevel.Error)) problems.Add(line);
            if (problems.Count == 0) problems.Add($"Scene {scene} did not load.");
            return problems;
        }
        var ctx = new SceneCheckContext(host.Engine, problems);
        var checks = new List<(Component Component, ISceneCheck Check)>();
        host.Scene.Walk(o =>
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
        host.Step();
        foreach (var line in host.LogLines.LinesAt(LogLevel.Error)) problems.Add($"{scene}: {line}");
        return problems;
    }
}
