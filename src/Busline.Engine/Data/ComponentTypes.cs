using System.Reflection;
using Busline.Engine.Core;

namespace Busline.Engine.Data;

/// <summary>
/// Component classes by their short name, as scene files write them. Two classes of one short name in the
/// registered assemblies are an error, named both, when the second assembly is registered.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();

    public IReadOnlyCollection<Type> All => _byName.Values;

    /// <summary>A registry with the engine's own components.</summary>
    public static ComponentTypes ForEngine() => new ComponentTypes().Register(typeof(Component).Assembly);

    public ComponentTypes Register(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return this;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition || t.IsNested && !t.IsNestedPublic) continue;
            if (_byName.TryGetValue(t.Name, out var other) && other != t)
                throw new InvalidOperationException(
                    $"Two component types are named {t.Name}: {other.FullName} ({other.Assembly.GetName().Name}) and {t.FullName} ({t.Assembly.GetName().Name}).");
            _byName[t.Name] = t;
        }
        return this;
    }

    public ComponentTypes Register(Type typeInAssembly) => Register(typeInAssembly.Assembly);

    /// <summary>A component class by short name (abstract ones included, for typed references), or null.</summary>
    public Type? Find(string shortName) => _byName.TryGetValue(shortName, out var t) ? t : null;
}
