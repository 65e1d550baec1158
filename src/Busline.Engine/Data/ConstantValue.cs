using Busline.Engine.Core;

namespace Busline.Engine.Data;

/// <summary>A value that cannot be changed in place: number, flag, text, enum member, vector, colour, null.</summary>
public sealed class ConstantValue : ValuePlan
{
    public ConstantValue(SourceSpot where, object? value) : base(where) { Value = value; }

    public object? Value { get; }

    public override object? Make(SceneBuild build, SceneObject holder, Action<object?> assignLater) => Value;
}
