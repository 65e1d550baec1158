using Busline.Engine.Core;

namespace Busline.Engine.Data;

/// <summary>
/// A checked field value waiting to be built. Each build makes fresh lists and dictionaries, so two prefab
/// instances never share one; references are left to the last build step.
/// </summary>
public abstract class ValuePlan
{
    protected ValuePlan(SourceSpot where) { Where = where; }

    public SourceSpot Where { get; }

    /// <summary>The value for <paramref name="holder"/>'s component; a reference answers null now and calls
    /// <paramref name="assignLater"/> once the scene is complete.</summary>
    public abstract object? Make(SceneBuild build, SceneObject holder, Action<object?> assignLater);
}
