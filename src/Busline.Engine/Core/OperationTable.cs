/*
 * Searches a component type and its base types for a method by name, then closes a generic wrapper
 * over that method's declaring, parameter and return types to get a delegate callable on a plain
 * Component. Candidates supplies the methods, the Build methods choose one, and the Resolve
 * methods keep the result.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Busline.Engine.Core;

/// <summary>
/// Turns an operation name into a cached delegate, once per component type, so delayed calls, messages and
/// button bindings by name cost a dictionary look-up and no reflection at call time. An operation that returns
/// a sequence (an iterator) is started as a timed sequence of its component.
/// </summary>
public static class OperationTable
{
    /// <summary>
    /// A null result is stored too, so a name that a type lacks is searched for only once.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> NoArg = new();
    private static readonly ConcurrentDictionary<(Type, string, Type), Delegate?> OneArg = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static Action<Component>? Resolve(Type type, string operation) =>
        NoArg.GetOrAdd((type, operation), static key => BuildNoArg(key.Item1, key.Item2));

    public static Action<Component, T>? Resolve<T>(Type type, string operation) =>
        (Action<Component, T>?)OneArg.GetOrAdd((type, operation, typeof(T)), static key => BuildOneArg(key.Item1, key.Item2, key.Item3));

    /// <summary>The parameter type of a one-argument operation, for loaders that convert a stored argument.</summary>
    public static Type? ParameterTypeOf(Type type, string operation)
    {
        foreach (var m in Candidates(type, operation))
        {
            var ps = m.GetParameters();
            if (ps.Length == 1) return ps[0].ParameterType;
        }
        return null;
    }

    /// <summary>
    /// Ignores parameters, so a name can exist here and still resolve to null for a given argument
    /// type.
    /// </summary>
    public static bool Exists(Type type, string operation) => Candidates(type, operation).Any();

    private static IEnumerable<MethodInfo> Candidates(Type type, string name)
    {
        // Walks up one type at a time because reflection on a derived type leaves out private
        // methods of its bases. The most derived declaration comes first and so wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition) yield return m;
    }

    private static Action<Component>? BuildNoArg(Type type, string name)
    {
        var m = Candidates(type, name).FirstOrDefault(x => x.GetParameters().Length == 0);
        if (m == null) return null;
        return (Action<Component>)typeof(OperationTable).GetMethod(nameof(WrapNoArg), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(m.DeclaringType!, m.ReturnType == typeof(void) ? typeof(VoidMarker) : m.ReturnType)
            .Invoke(null, new object[] { m })!;
    }

    private static Delegate? BuildOneArg(Type type, string name, Type argType)
    {
        // An exact parameter match anywhere in the hierarchy beats an assignable one: for a string
        // argument, a base class's M(string) is chosen over a derived M(object).
        var m = Candidates(type, name).FirstOrDefault(x => x.GetParameters() is { Length: 1 } ps && ps[0].ParameterType == argType)
             ?? Candidates(type, name).FirstOrDefault(x => x.GetParameters() is { Length: 1 } ps && ps[0].ParameterType.IsAssignableFrom(argType));
        if (m == null) return null;
        var paramType = m.GetParameters()[0].ParameterType;
        return (Delegate)typeof(OperationTable).GetMethod(nameof(WrapOneArg), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(m.DeclaringType!, paramType, argType, m.ReturnType == typeof(void) ? typeof(VoidMarker) : m.ReturnType)
            .Invoke(null, new object[] { m })!;
    }

    /// <summary>
    /// Takes the place of void, which cannot be a generic type argument.
    /// </summary>
    private sealed class VoidMarker { }

    private static Action<Component> WrapNoArg<TDecl, TRet>(MethodInfo m) where TDecl : Component
    {
        if (typeof(TRet) == typeof(VoidMarker))
        {
            // An open instance delegate: the component is passed as the first argument, so one
            // cached delegate serves all instances of the type.
            var d = m.CreateDelegate<Action<TDecl>>();
            return c => d((TDecl)c);
        }
        var f = m.CreateDelegate<Func<TDecl, TRet>>();
        return c =>
        {
            var r = f((TDecl)c);
            // Calling an iterator method only creates the enumerator; its body runs once the
            // sequence advances it. Other return values are dropped.
            if (r is IEnumerator routine) c.StartSequence(routine);
        };
    }

    /// <summary>
    /// TArg : TParam lets the delegate take the caller's argument type while the method declares a
    /// wider one.
    /// </summary>
    private static Action<Component, TArg> WrapOneArg<TDecl, TParam, TArg, TRet>(MethodInfo m) where TDecl : Component where TArg : TParam
    {
        if (typeof(TRet) == typeof(VoidMarker))
        {
            var d = m.CreateDelegate<Action<TDecl, TParam>>();
            return (c, a) => d((TDecl)c, a);
        }
        var f = m.CreateDelegate<Func<TDecl, TParam, TRet>>();
        return (c, a) =>
        {
            var r = f((TDecl)c, a);
            if (r is IEnumerator routine) c.StartSequence(routine);
        };
    }
}
