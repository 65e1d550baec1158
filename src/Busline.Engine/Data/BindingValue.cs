/*
 * Makes a fresh ClickBinding on each call from a stored operation name and argument, and has the
 * target reference resolve the component it acts on.
 */
using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Engine.Data;

/// <summary>A click binding: target component, operation name and an optional argument.</summary>
public sealed class BindingValue : ValuePlan
{
    private readonly ReferenceValue _target;
    private readonly string _call;
    private readonly object? _argument;

    public BindingValue(SourceSpot where, ReferenceValue target, string call, object? argument) : base(where)
    {
        _target = target;
        _call = call;
        _argument = argument;
    }

    public override object? Make(SceneBuild build, SceneObject holder, Action<object?> assignLater)
    {
        var binding = new ClickBinding { operation = _call, argument = _argument };
        // The callback holds the binding itself, so a target delivered after the return still
        // lands; a non-Component value fails the cast.
        _target.Make(build, holder, v => binding.target = (Component?)v);
        build.CheckBinding(binding, Where, _target.ObjectPath);
        return binding;
    }
}
