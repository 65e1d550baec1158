using System.Numerics;

namespace Busline.Engine.Data;

/// <summary>One scene object as read and checked: its settings, components and children.</summary>
public sealed class ObjectPlan
{
    public ObjectPlan(string name, string path, SourceSpot where)
    {
        Name = name;
        Path = path;
        Where = where;
    }

    public string Name { get; set; }
    /// <summary>Where the object will sit in the scene, for messages.</summary>
    public string Path { get; set; }
    public SourceSpot Where { get; }
    public string Tag { get; set; } = "Untagged";
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public Vector3 Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<ComponentPlan> Components { get; } = new();
    public List<ObjectPlan> Children { get; } = new();

    public ObjectPlan? ChildByName(string name)
    {
        foreach (var c in Children) if (c.Name == name) return c;
        return null;
    }
}
