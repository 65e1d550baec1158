using Busline.Engine.Core;

namespace Busline.Engine.Scenes;

/// <summary>
/// A scene that has been read and checked but not yet built. Building runs in steps so a background load
/// can spread it over frames; the steps fill a scene that is not running yet, so no hook fires until the
/// whole scene replaces the old one.
/// </summary>
public abstract class ScenePlan
{
    public abstract string Name { get; }
    public abstract int StepCount { get; }
    public abstract void RunStep(int index, Scene target);
}

/// <summary>A scene assembled by code in one step (tests, tools).</summary>
public sealed class CodeScenePlan : ScenePlan
{
    private readonly Action<Scene> _build;
    public CodeScenePlan(string name, Action<Scene> build) { Name = name; _build = build; }
    public override string Name { get; }
    public override int StepCount => 1;
    public override void RunStep(int index, Scene target) => _build(target);
}
