/*
 * Creates the array or list at build time and fills it in order from the element plans, keeping a
 * slot for each element that is assigned later.
 */
using System.Collections;
using Busline.Engine.Core;

namespace Busline.Engine.Data;

/// <summary>A List&lt;T&gt; or T[] of checked element values.</summary>
public sealed class ListValue : ValuePlan
{
    private readonly Type _listType;
    private readonly Type _elementType;
    private readonly IReadOnlyList<ValuePlan> _items;

    public ListValue(SourceSpot where, Type listType, Type elementType, IReadOnlyList<ValuePlan> items) : base(where)
    {
        _listType = listType;
        _elementType = elementType;
        _items = items;
    }

    public override object? Make(SceneBuild build, SceneObject holder, Action<object?> assignLater)
    {
        IList list = _listType.IsArray
            ? Array.CreateInstance(_elementType, _items.Count)
            : (IList)Activator.CreateInstance(_listType)!;
        for (int i = 0; i < _items.Count; i++)
        {
            // The late callback may run after the loop, when i equals _items.Count, so it captures
            // this copy. The null stored meanwhile holds the slot that list[at] writes to.
            int at = i;
            var value = _items[i].Make(build, holder, v => list[at] = v);
            if (_listType.IsArray) list[i] = value;
            else list.Add(value);
        }
        return list;
    }
}
