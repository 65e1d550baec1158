using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Busline.Engine.Physics;

/// <summary>
/// Collision from triangles: a ramp (<see cref="MeshForm.Wedge"/>, matching the wedge mesh of the renderer) or
/// a list of vertices with index triples. Static scenery uses the triangles as they are; on a moving body, as a
/// trigger, or with <see cref="convex"/>, the hull around the vertices is used.
/// </summary>
public sealed class MeshCollider : Collider
{
    public MeshForm form = MeshForm.Triangles;
    /// <summary>Size of the wedge's box, in metres before scale.</summary>
    public Vector3 size = Vector3.One;
    public Vector3[] vertices = Array.Empty<Vector3>();
    /// <summary>Three indices into <see cref="vertices"/> per triangle.</summary>
    public int[] triangles = Array.Empty<int>();
    public bool convex;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, bool solidBody)
    {
        GetGeometry(scale, out var verts, out var tris);
        if (verts.Length < 3 || tris.Length < 3)
        {
            // Nothing usable: keep a token shape so the collider still exists, and say so once.
            Log.Warning($"MeshCollider on {Object.Path} has no triangles; using a 0.1 m box.");
            into.Add(new BoxShape(0.1f));
            return;
        }
        if (solidBody || convex)
        {
            into.Add(Hull(verts));
            return;
        }
        var mesh = new TriangleMesh(verts, tris, ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new TriangleShape(mesh, i));
    }

    internal override RigidBodyShape BuildTriggerShape(Vector3 scale)
    {
        GetGeometry(scale, out var verts, out _);
        return verts.Length >= 4 ? Hull(verts) : new BoxShape(0.1f);
    }

    private static RigidBodyShape Hull(JVector[] verts)
    {
        // The point cloud re-centres itself on its centroid; shift it back so the shape stays where it was drawn.
        var cloud = new PointCloudShape(verts);
        var shift = cloud.Shift;
        cloud.Shift = JVector.Zero;
        return new TransformedShape(cloud, shift);
    }

    private void GetGeometry(Vector3 scale, out JVector[] verts, out int[] tris)
    {
        if (form == MeshForm.Wedge)
        {
            var h = Abs(size * scale) * 0.5f;
            verts = new JVector[]
            {
                new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z),   // front edge, on the floor
                new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z),     // back floor
                new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z),       // top of the back
            };
            tris = new[] { 0, 4, 2, 1, 3, 5, 0, 1, 5, 0, 5, 4, 2, 4, 5, 2, 5, 3, 0, 2, 3, 0, 3, 1 };
            // Face every triangle outwards (counter-clockwise seen from outside), as ray casts expect.
            var mid = new JVector(0f, -h.Y / 3f, h.Z / 3f);
            for (int i = 0; i < tris.Length; i += 3)
            {
                var a = verts[tris[i]];
                var n = JVector.Cross(verts[tris[i + 1]] - a, verts[tris[i + 2]] - a);
                if (JVector.Dot(n, a - mid) < 0f) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
            }
            return;
        }
        verts = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) verts[i] = vertices[i] * scale;
        int count = triangles.Length - triangles.Length % 3;
        tris = new int[count];
        for (int i = 0; i < count; i++)
        {
            int k = triangles[i];
            if ((uint)k >= (uint)vertices.Length)
            {
                Log.Error($"MeshCollider on {Object.Path}: triangle index {k} is outside the {vertices.Length} vertices.");
                tris = Array.Empty<int>();
                return;
            }
            tris[i] = k;
        }
    }
}
