using Busline.Engine.Core;

namespace Busline.Engine.Data;

/// <summary>
/// A path to an object ("/Canvas/Pause", "./Child", ".") and, for component fields, the component type on it.
/// Resolved in the last build step, so it may point at objects written later in the file.
/// </summary>
public sealed class ReferenceValue : ValuePlan
{
    public ReferenceValue(SourceSpot where, string objectPath, string path, Type fieldType, Type? componentType) : base(where)
    {
        ObjectPath = objectPath;
        Path = path;
        FieldType = fieldType;
        ComponentType = componentType;
    }

    /// <summary>The object that holds the field, for messages.</summary>
    public string ObjectPath { get; }
    public string Path { get; }
    public Type FieldType { get; }
    /// <summary>Null for object and transform fields.</summary>
    public Type? ComponentType { get; }

    public override object? Make(SceneBuild build, SceneObject holder, Action<object?> assignLater)
    {
        build.Defer(this, holder, assignLater);
        return null;
    }

    /// <summary>The referenced value, or a message when the path leads nowhere.</summary>
    public object? Resolve(Scene scene, SceneObject holder, out string? problem)
    {
        problem = null;
        SceneObject? target;
        if (Path == ".") target = holder;
        else if (Path.StartsWith("./", StringComparison.Ordinal)) target = holder.Transform.Find(Path[2..])?.Object;
        else target = scene.FindPath(Path);
        if (target == null)
        {
            problem = Path.StartsWith('/') ? $"no object {Path} in the scene" : $"no object {Path} below {holder.Path}";
            return null;
        }
        if (FieldType == typeof(Transform)) return target.Transform;
        if (ComponentType == null) return target;
        var c = target.Get(ComponentType);
        if (c == null) problem = $"{target.Path} has no {ComponentType.Name}";
        return c;
    }
}
