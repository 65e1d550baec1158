namespace Busline.Engine.Data;

/// <summary>One component of a planned object, with the field values the file gives it.</summary>
public sealed class ComponentPlan
{
    public ComponentPlan(Type type, SourceSpot where)
    {
        Type = type;
        Where = where;
    }

    public Type Type { get; }
    public SourceSpot Where { get; }
    public List<FieldPlan> Fields { get; } = new();

    /// <summary>Sets or replaces the value of one member (prefab overrides replace in place).</summary>
    public void Put(FieldPlan field)
    {
        for (int i = 0; i < Fields.Count; i++)
            if (Fields[i].Member.Name == field.Member.Name) { Fields[i] = field; return; }
        Fields.Add(field);
    }
}
