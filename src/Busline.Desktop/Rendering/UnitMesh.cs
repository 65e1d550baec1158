/*
 * Holds a raylib mesh together with managed triangle arrays, so that shapes can be drawn directly
 * or transformed on the CPU by StaticBatch. FromRaylib reads the arrays out of a generated mesh,
 * while Upload goes the other way and builds a mesh from such arrays. Neither frees anything:
 * whoever keeps the mesh must unload it, as MeshLibrary and StaticBatch do.
 */
using System.Numerics;
using Busline.Engine.Core;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>A mesh on the GPU plus a copy of its triangles (unrolled) for baking static batches.</summary>
public sealed class UnitMesh
{
    /// <summary>
    /// Keeps the given arrays without copying them; both need the same length.
    /// </summary>
    public UnitMesh(Mesh mesh, Vector3[] positions, Vector3[] normals)
    {
        Mesh = mesh;
        Positions = positions;
        Normals = normals;
    }

    public Mesh Mesh { get; }
    /// <summary>Three entries per triangle.</summary>
    public Vector3[] Positions { get; }
    /// <summary>
    /// Parallel to Positions, one normal per entry.
    /// </summary>
    public Vector3[] Normals { get; }

    /// <summary>Copies the triangles out of a raylib mesh, indexed or not.</summary>
    public static unsafe UnitMesh FromRaylib(Mesh mesh)
    {
        // A quad of 4 vertices and 6 indices unrolls to 6 entries.
        int count = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        var pos = new Vector3[count];
        var nor = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            int v = mesh.Indices != null ? mesh.Indices[i] : i;
            pos[i] = new Vector3(mesh.Vertices[v * 3], mesh.Vertices[v * 3 + 1], mesh.Vertices[v * 3 + 2]);
            // A mesh without normals gets straight-up ones, so the arrays stay parallel.
            nor[i] = mesh.Normals != null ? new Vector3(mesh.Normals[v * 3], mesh.Normals[v * 3 + 1], mesh.Normals[v * 3 + 2]) : Vector3Axes.Up;
        }
        return new UnitMesh(mesh, pos, nor);
    }

    /// <summary>Uploads unrolled triangles (with optional vertex colours) as a new raylib mesh.</summary>
    public static unsafe Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colours)
    {
        // No indices are set, so each three positions form one triangle and the length should be a
        // multiple of three.
        var mesh = new Mesh { VertexCount = positions.Length, TriangleCount = positions.Length / 3 };
        // Raylib's allocator is needed because UnloadMesh frees these buffers with its
        // counterpart.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(positions.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(positions.Length * 3 * sizeof(float)));
        for (int i = 0; i < positions.Length; i++)
        {
            mesh.Vertices[i * 3] = positions[i].X;
            mesh.Vertices[i * 3 + 1] = positions[i].Y;
            mesh.Vertices[i * 3 + 2] = positions[i].Z;
            mesh.Normals[i * 3] = normals[i].X;
            mesh.Normals[i * 3 + 1] = normals[i].Y;
            mesh.Normals[i * 3 + 2] = normals[i].Z;
        }
        // Colours count when there is one per vertex; the wedge passes an empty span and gets no
        // colour buffer.
        if (colours.Length == positions.Length)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(positions.Length * 4));
            for (int i = 0; i < colours.Length; i++)
            {
                mesh.Colors[i * 4] = colours[i].R;
                mesh.Colors[i * 4 + 1] = colours[i].G;
                mesh.Colors[i * 4 + 2] = colours[i].B;
                mesh.Colors[i * 4 + 3] = colours[i].A;
            }
        }
        // Fills in the GPU buffer ids by reference, so the struct is returned after this. False
        // asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
