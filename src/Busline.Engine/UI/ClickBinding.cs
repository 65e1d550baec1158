/*
 * Turns a target, an operation name and an optional argument into a delegate that Invoke builds on
 * first use and then reuses. Problem performs the lookup and conversion without calling anything;
 * Build runs it first, so its own lookups can assume success.
 */
using System.Globalization;
using Busline.Engine.Core;

namespace Busline.Engine.UI;

/// <summary>
/// "When clicked, call <see cref="operation"/> on <see cref="target"/>", optionally with one argument
/// (number, text or flag) converted once to the operation's parameter type.
/// </summary>
public sealed class ClickBinding
{
    public Component? target;
    public string operation = "";
    public object? argument;

    private Action<GameEngine>? _call;
    /// <summary>
    /// The target _call was built for; the delegate captures that component, so another target
    /// needs a new build.
    /// </summary>
    private Component? _resolvedFor;

    public ClickBinding() { }

    public ClickBinding(Component target, string operation, object? argument = null)
    {
        this.target = target;
        this.operation = operation;
        this.argument = argument;
    }

    /// <summary>Null when the binding can be called; otherwise what is wrong with it.</summary>
    public string? Problem()
    {
        if (target == null) return $"binding {operation} has no target";
        if (argument == null)
            return OperationTable.Resolve(target.GetType(), operation) == null ? $"{target.GetType().Name} has no operation {operation}" : null;
        var p = OperationTable.ParameterTypeOf(target.GetType(), operation);
        if (p == null) return $"{target.GetType().Name} has no one-argument operation {operation}";
        try { Convert(argument, p); return null; }
        catch (Exception) { return $"argument {argument} does not fit {operation}({p.Name})"; }
    }

    public void Invoke(GameEngine engine)
    {
        if (target == null || target.IsDestroyed)
        {
            engine.Log.Error($"Click binding {operation} has no target.");
            return;
        }
        // A failed build leaves _call null, so the next click tries again and logs again.
        if (_call == null || _resolvedFor != target) { _call = Build(engine); _resolvedFor = target; }
        _call?.Invoke(engine);
    }

    private Action<GameEngine>? Build(GameEngine engine)
    {
        var t = target!;
        var problem = Problem();
        if (problem != null)
        {
            engine.Log.Error($"Click binding on {t.Object.Path}: {problem}.");
            return null;
        }
        if (argument == null)
        {
            var op = OperationTable.Resolve(t.GetType(), operation)!;
            return e => e.InvokeOperation(t, operation, op);
        }
        var p = OperationTable.ParameterTypeOf(t.GetType(), operation)!;
        var value = Convert(argument, p);
        // The parameter type is known only at run time, so Typed is closed over it by reflection.
        // That cost falls on the build; later clicks run the returned delegate with the value
        // already converted.
        return (Action<GameEngine>)typeof(ClickBinding).GetMethod(nameof(Typed), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(p).Invoke(null, new object?[] { t, operation, value })!;
    }

    private static Action<GameEngine> Typed<T>(Component c, string operation, T value)
    {
        var op = OperationTable.Resolve<T>(c.GetType(), operation)!;
        return e =>
        {
            // Catching here reports the failure against the component and lets the caller go on to
            // its next binding.
            try { op(c, value); }
            catch (Exception ex) { e.ReportFailure(c, operation, ex); }
        };
    }

    /// <summary>
    /// Throws when the value does not fit, which Problem turns into a message. Enum names must
    /// match in case, and numbers become enum values through Int32. The invariant culture makes
    /// text "1.5" convert to 1.5 for a float parameter under any regional setting.
    /// </summary>
    private static object? Convert(object value, Type to)
    {
        if (to.IsInstanceOfType(value)) return value;
        if (to.IsEnum) return value is string s ? Enum.Parse(to, s, ignoreCase: false) : Enum.ToObject(to, System.Convert.ToInt32(value, CultureInfo.InvariantCulture));
        return System.Convert.ChangeType(value, to, CultureInfo.InvariantCulture);
    }
}
