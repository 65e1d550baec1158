namespace Busline.Engine.Physics;

/// <summary>Where a mesh collider takes its triangles from.</summary>
public enum MeshForm
{
    /// <summary>The collider's own <see cref="MeshCollider.vertices"/> and <see cref="MeshCollider.triangles"/>.</summary>
    Triangles,
    /// <summary>A ramp filling the box of <see cref="MeshCollider.size"/>: flat floor, rising along +Z to a vertical back.</summary>
    Wedge,
}
