using System.CodeDom.Compiler;
using System.Reflection;
using System.Runtime.CompilerServices;
using Busline.Engine.Core;
using Busline.Kit;
using Busline.Services;

namespace Busline.Game.Foundation;

/// <summary>
/// The one reset of every class-wide instance, flag and event of the game, the kit and the services. It runs
/// when <see cref="GameBoot"/> creates a game engine — never at a scene load, since class-wide flags outlive
/// their scene on purpose. Every static field that is not constant or read-only goes back to its zero value,
/// except in a type that declares <c>static void ResetClassWide()</c> (it resets its own fields: needed when
/// one starts non-zero) and fields marked <see cref="ProcessWideAttribute"/> (true caches of the process).
/// </summary>
public static class ClassWideState
{
    public const string ResetMethodName = "ResetClassWide";

    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The assemblies whose class-wide state a new game engine resets.</summary>
    [ProcessWide] public static IReadOnlyList<Assembly> Assemblies { get; } = new[] { KitAssembly.Assembly, ServicesAssembly.Assembly, GameAssembly.Assembly };

    [ProcessWide] private static ResetPlan? _plan;
    [ProcessWide] private static readonly object Gate = new();

    /// <summary>Resets every class-wide field of the game, the kit and the services.</summary>
    public static void Reset()
    {
        ResetPlan plan;
        lock (Gate) plan = _plan ??= ResetPlan.For(Assemblies);
        foreach (var f in plan.Fields) f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        foreach (var m in plan.Methods) m.Invoke(null, null);
    }

    /// <summary>The types and fields of these assemblies that take part in the reset.</summary>
    public sealed record ResetPlan(IReadOnlyList<FieldInfo> Fields, IReadOnlyList<MethodInfo> Methods, IReadOnlyList<string> Unreachable)
    {
        public static ResetPlan For(IEnumerable<Assembly> assemblies)
        {
            var fields = new List<FieldInfo>();
            var methods = new List<MethodInfo>();
            var unreachable = new List<string>();
            foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(IsOwnCode))
            {
                var own = type.GetFields(StaticFields).Where(f => !f.IsLiteral && !IsProcessWide(type, f)).ToList();
                if (own.Count == 0) continue;
                var reset = ResetMethod(type);
                if (reset != null) { methods.Add(reset); continue; }
                foreach (var f in own)
                {
                    if (type.ContainsGenericParameters) unreachable.Add($"{Name(type)}.{f.Name}: a class-wide field of a generic type");
                    else if (f.IsInitOnly) { if (HoldsState(f.FieldType)) unreachable.Add($"{Name(type)}.{f.Name}: a read-only class-wide {Name(f.FieldType)} keeps its contents"); }
                    else fields.Add(f);
                }
            }
            return new ResetPlan(fields, methods, unreachable);
        }

        /// <summary>Non-read-only class-wide fields of types that do not reset themselves, with their values now.</summary>
        public IEnumerable<(FieldInfo Field, object? Value)> Values() => Fields.Select(f => (f, f.GetValue(null)));
    }

    /// <summary>The type's own <c>static void ResetClassWide()</c>, or null.</summary>
    public static MethodInfo? ResetMethod(Type type)
    {
        var m = type.GetMethod(ResetMethodName, StaticFields, Type.EmptyTypes);
        return m != null && m.ReturnType == typeof(void) ? m : null;
    }

    private static bool IsOwnCode(Type t) =>
        !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.IsDefined(typeof(GeneratedCodeAttribute), false)
        && (t.DeclaringType == null || IsOwnCode(t.DeclaringType));

    private static bool IsProcessWide(Type type, FieldInfo f)
    {
        if (f.IsDefined(typeof(ProcessWideAttribute), false)) return true;
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(ProcessWideAttribute), false)) return true;
        // an auto-property's hidden field carries the mark on its property
        const string backing = ">k__BackingField";
        if (f.Name.StartsWith('<') && f.Name.EndsWith(backing))
        {
            var prop = type.GetProperty(f.Name[1..^backing.Length], StaticFields);
            return prop != null && prop.IsDefined(typeof(ProcessWideAttribute), false);
        }
        return false;
    }

    // read-only fields of these kinds are tables when they hold immutable values, and state when they are filled at run time
    private static bool HoldsState(Type t)
    {
        if (t == typeof(System.Text.StringBuilder)) return true;
        if (t.Namespace is not ("System.Collections.Generic" or "System.Collections.Concurrent" or "System.Collections")) return false;
        // a read-only view (IReadOnlyList, IEnumerable) is a table; a list, set, queue or dictionary can be filled
        return !t.IsInterface || t.Name.StartsWith("ICollection") || t.Name.StartsWith("IList") || t.Name.StartsWith("IDictionary") || t.Name.StartsWith("ISet");
    }

    private static string Name(Type t) => t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] : t.FullName ?? t.Name;
}
