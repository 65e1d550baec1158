/*
 * Builds a string-keyed dictionary through reflection at build time and fills it from the value
 * plans, giving each plan a callback that writes to its own key, so a value assigned later lands
 * in the same dictionary.
 */
using System.Collections;
using Busline.Engine.Core;

namespace Busline.Engine.Data;

/// <summary>A Dictionary&lt;string, V&gt; written as a JSON object.</summary>
public sealed class DictionaryValue : ValuePlan
{
    private readonly Type _type;
    private readonly IReadOnlyList<KeyValuePair<string, ValuePlan>> _entries;

    public DictionaryValue(SourceSpot where, Type type, IReadOnlyList<KeyValuePair<string, ValuePlan>> entries) : base(where)
    {
        _type = type;
        _entries = entries;
    }

    public override object? Make(SceneBuild build, SceneObject holder, Action<object?> assignLater)
    {
        var dict = (IDictionary)Activator.CreateInstance(_type)!;
        foreach (var (key, value) in _entries)
            dict[key] = value.Make(build, holder, v => dict[key] = v);
        return dict;
    }
}
