/*
 * Maps exact, case-sensitive scene names to build actions and wraps a match in a one-step
 * CodeScenePlan, so the action runs when that step runs, not during Prepare.
 */
namespace Busline.Engine.Scenes;

/// <summary>Scenes built by code, looked up first; anything else goes to the fallback source.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Core.Scene>> _builders = new(StringComparer.Ordinal);
    private readonly ISceneSource? _fallback;

    public CodeSceneSource(ISceneSource? fallback = null) { _fallback = fallback; }

    public CodeSceneSource Add(string name, Action<Core.Scene> build)
    {
        // Adding a name again replaces its earlier builder.
        _builders[name] = build;
        return this;
    }

    public ScenePlan? Prepare(string name, out string? error)
    {
        if (_builders.TryGetValue(name, out var b)) { error = null; return new CodeScenePlan(name, b); }
        if (_fallback != null) return _fallback.Prepare(name, out error);
        error = $"no scene named {name} is defined";
        return null;
    }
}
