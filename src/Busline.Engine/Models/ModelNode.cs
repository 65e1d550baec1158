using System.Numerics;

namespace Busline.Engine.Models;

/// <summary>
/// One node of a model file. Matrices are in the file's own right-handed space and row-vector order
/// (as System.Numerics multiplies), so a point of the node goes to the file's space by <see cref="World"/>.
/// </summary>
public sealed class ModelNode
{
    internal ModelNode(int index, string name, int parent, Matrix4x4 local, int mesh)
    {
        Index = index;
        Name = name;
        Parent = parent;
        Local = local;
        Mesh = mesh;
    }

    public int Index { get; }
    public string Name { get; }
    /// <summary>The parent node's index; -1 at the top.</summary>
    public int Parent { get; }
    public Matrix4x4 Local { get; }
    public Matrix4x4 World { get; internal set; } = Matrix4x4.Identity;
    /// <summary>The mesh this node draws; -1 for none.</summary>
    public int Mesh { get; }
    public List<int> Children { get; } = new();
    /// <summary>The bounds of this node and everything below it, in this node's own frame (file handedness).</summary>
    public BoundingBox SubtreeBounds { get; internal set; } = BoundingBox.Empty;
    /// <summary>The drawn parts (see <see cref="ModelFile.Parts"/>) of this node and everything below it.</summary>
    public int[] SubtreeParts { get; internal set; } = Array.Empty<int>();
}
