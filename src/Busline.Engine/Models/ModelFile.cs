namespace Busline.Engine.Models;

/// <summary>
/// What a model file says about itself without its vertex data: the node tree with names and placements,
/// the drawn parts in the order the window's loader makes its meshes (nodes in file order, the triangle
/// primitives of each node's mesh in order), the materials and the bounds.
/// </summary>
public sealed class ModelFile
{
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    internal ModelFile(string name, List<ModelNode> nodes, List<ModelPiece> parts, List<ModelMaterial> materials, BoundingBox bounds)
    {
        Name = name;
        Nodes = nodes;
        Parts = parts;
        Materials = materials;
        Bounds = bounds;
        // The first node of a name wins, as a search by name would find it.
        foreach (var n in nodes)
            if (n.Name.Length > 0) _byName.TryAdd(n.Name, n.Index);
    }

    /// <summary>The file's name under content/models.</summary>
    public string Name { get; }
    public IReadOnlyList<ModelNode> Nodes { get; }
    public IReadOnlyList<ModelPiece> Parts { get; }
    public IReadOnlyList<ModelMaterial> Materials { get; }
    /// <summary>The bounds of everything drawn, in the file's own space.</summary>
    public BoundingBox Bounds { get; }

    public ModelNode? FindNode(string name) => _byName.TryGetValue(name, out var i) ? Nodes[i] : null;

    /// <summary>
    /// The bounds in game space (X mirrored) of the whole file, or of one node's subtree in that node's frame
    /// (what an object drawing that node shows around its own origin); null for an unknown node.
    /// </summary>
    public BoundingBox? GameBounds(string node)
    {
        if (node.Length == 0) return Bounds.MirroredX();
        return FindNode(node)?.SubtreeBounds.MirroredX();
    }

    /// <summary>The node names, in file order, for messages.</summary>
    public string NodeList(int max = 40)
    {
        var names = new List<string>();
        foreach (var n in Nodes)
        {
            if (n.Name.Length == 0) continue;
            if (names.Count == max) { names.Add("..."); break; }
            names.Add(n.Name);
        }
        return names.Count == 0 ? "(no named nodes)" : string.Join(", ", names);
    }
}
