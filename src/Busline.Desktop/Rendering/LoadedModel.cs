using System.Numerics;
using Busline.Engine.Models;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// A model file on the GPU: raylib's meshes (one per triangle list, the file's node placements baked into
/// the vertices) with their materials, beside what the headless reader says of the same file. Mesh k is
/// part k of the reader, so a node's subtree is drawn from its part list with one matrix that takes the
/// node's file placement back out.
/// </summary>
public sealed class LoadedModel
{
    private readonly Matrix4x4[] _unplace;

    public LoadedModel(Model model, ModelFile file)
    {
        Model = model;
        File = file;
        _unplace = new Matrix4x4[file.Nodes.Count];
        for (int i = 0; i < _unplace.Length; i++)
        {
            if (!Matrix4x4.Invert(file.Nodes[i].World, out var inv)) inv = Matrix4x4.Identity;
            _unplace[i] = inv * ColourMath.Mirror;
        }
        AllParts = new int[file.Parts.Count];
        for (int i = 0; i < AllParts.Length; i++) AllParts[i] = i;
        Glow = new Vector3[file.Parts.Count];
        Blended = new bool[file.Parts.Count];
        Textured = new bool[file.Parts.Count];
        for (int i = 0; i < Glow.Length; i++)
        {
            int m = file.Parts[i].Material;
            if (m < 0) continue;
            var mat = file.Materials[m];
            Glow[i] = new Vector3(mat.Glow.R, mat.Glow.G, mat.Glow.B);
            Blended[i] = mat.Blended;
            Textured[i] = mat.Textured;
        }
    }

    public Model Model { get; }
    public ModelFile File { get; }
    public int[] AllParts { get; }
    /// <summary>Each part's own glow (the material's emissive colour).</summary>
    public Vector3[] Glow { get; }
    /// <summary>Parts whose material is see-through (glass), drawn after the solid ones.</summary>
    public bool[] Blended { get; }
    /// <summary>Parts whose material has a texture.</summary>
    public bool[] Textured { get; }

    /// <summary>
    /// From the file's vertices to the renderer's object frame (row-vector, game handedness) for a node, or the
    /// whole file when <paramref name="node"/> is null.
    /// </summary>
    public Matrix4x4 Unplace(ModelNode? node) => node == null ? ColourMath.Mirror : _unplace[node.Index];

    public unsafe Mesh Mesh(int part) => Model.Meshes[part];

    public unsafe Material MaterialOf(int part) => Model.Materials[Model.MeshMaterial[part]];
}
