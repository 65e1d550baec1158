/*
 * Finds a type's settable public instance members by reflection and writes values to them. Of
 * builds one name map per type and hands out the same cached map afterwards. It alone creates
 * members, giving each either a field or a property, which Set relies on when it picks one.
 */
using System.Reflection;

namespace Busline.Engine.Data;

/// <summary>A scene-authored value of a component or binding: a public field or a public settable property.</summary>
public sealed class DataMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private DataMember(string name, Type type, FieldInfo? field, PropertyInfo? property)
    {
        Name = name;
        Type = type;
        _field = field;
        _property = property;
    }

    public string Name { get; }
    public Type Type { get; }
    public bool IsProperty => _property != null;

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    private static readonly Dictionary<Type, Dictionary<string, DataMember>> Cache = new();

    /// <summary>The members of a type by exact (case-sensitive) name.</summary>
    public static IReadOnlyDictionary<string, DataMember> Of(Type type)
    {
        // The lock covers the build as well as the lookup, so threads cannot corrupt the shared
        // dictionary or build a type's map twice.
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var found)) return found;
            var map = new Dictionary<string, DataMember>(StringComparer.Ordinal);
            // Fields go in first, so TryAdd keeps the field when a property has the same name.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (!f.IsInitOnly && !f.IsLiteral) map.TryAdd(f.Name, new DataMember(f.Name, f.FieldType, f, null));
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                // Indexers need arguments that Set does not pass, and a property without a public
                // setter is not open to scene data.
                if (p.GetIndexParameters().Length != 0 || p.SetMethod is not { IsPublic: true }) continue;
                map.TryAdd(p.Name, new DataMember(p.Name, p.PropertyType, null, p));
            }
            Cache[type] = map;
            return map;
        }
    }
}
