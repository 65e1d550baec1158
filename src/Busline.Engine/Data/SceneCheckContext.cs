using Busline.Engine.Audio;
using Busline.Engine.Core;

namespace Busline.Engine.Data;

/// <summary>
/// What a component's scene check can ask about the loaded scene. Searches include inactive objects, since a
/// panel switched off at the start is still part of the scene. Every Require* reports a problem when it fails
/// and answers null or false.
/// </summary>
public sealed class SceneCheckContext
{
    private readonly List<string> _problems;

    internal SceneCheckContext(GameEngine engine, List<string> problems)
    {
        Engine = engine;
        _problems = problems;
    }

    public GameEngine Engine { get; }
    public Scene Scene => Engine.ActiveScene;
    /// <summary>The component being checked.</summary>
    public Component Component { get; internal set; } = null!;

    public void Report(string message) =>
        _problems.Add($"{Scene.Name}: {Component.Object.Path} ({Component.GetType().Name}): {message}");

    public SceneObject? RequireObject(string name)
    {
        var found = FindAny(o => o.Name == name);
        if (found == null) Report($"needs an object named {name}");
        return found;
    }

    public SceneObject? RequireTag(string tag)
    {
        var found = FindAny(o => o.Tag == tag);
        if (found == null) Report($"needs an object tagged {tag}");
        return found;
    }

    /// <summary>An object of that name with a sound source on it (sounds are played by object name).</summary>
    public SoundSource? RequireSoundObject(string name)
    {
        var obj = FindAny(o => o.Name == name && o.Get<SoundSource>() != null);
        if (obj == null)
        {
            Report($"needs a sound object {name} (an object of that name with a SoundSource)");
            return null;
        }
        return obj.Get<SoundSource>();
    }

    /// <summary>An object by absolute path.</summary>
    public SceneObject? RequirePath(string path)
    {
        var found = Engine.FindPath(path);
        if (found == null) Report($"needs an object at {path}");
        return found;
    }

    /// <summary>The child at <paramref name="index"/> of <paramref name="parent"/>, named <paramref name="name"/> when given.</summary>
    public SceneObject? RequireChild(SceneObject parent, int index, string? name = null)
    {
        if (index < 0 || index >= parent.Transform.ChildCount)
        {
            Report($"needs child {index}{(name == null ? "" : $" ({name})")} of {parent.Path}, which has {parent.Transform.ChildCount}");
            return null;
        }
        var child = parent.Child(index);
        if (name != null && child.Name != name)
        {
            Report($"child {index} of {parent.Path} must be {name}, not {child.Name}");
            return null;
        }
        return child;
    }

    public T? RequireComponent<T>(SceneObject obj) where T : class
    {
        var c = obj.Get<T>();
        if (c == null) Report($"{obj.Path} needs a {typeof(T).Name}");
        return c;
    }

    /// <summary>Reports when a scene-set field was left empty.</summary>
    public bool RequireSet(object? value, string field)
    {
        if (value != null) return true;
        Report($"{field} is not set");
        return false;
    }

    private SceneObject? FindAny(Func<SceneObject, bool> match)
    {
        var v = new Match(match);
        return Scene.Walk(ref v, includeInactive: true) || Engine.Persistent.Walk(ref v, includeInactive: true) ? v.Found : null;
    }

    private struct Match(Func<SceneObject, bool> match) : ISceneVisitor
    {
        public SceneObject? Found;
        public bool Visit(SceneObject o)
        {
            if (!match(o)) return false;
            Found = o;
            return true;
        }
    }
}
