/*
 * Turns the JSON of a glTF model into a ModelFile holding a placed node tree, materials and boxes.
 * Control runs from ReadFile to Read, which unwraps a binary container if there is one, and on to
 * Build. Build works in stages that depend on each other: materials, then meshes checked against
 * them, then nodes checked against the meshes, then world matrices, parts and subtree bounds. The
 * class keeps no state between calls. Input it refuses ends in a ModelFormatException, which
 * ModelCatalogue catches and stores as the reason.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Busline.Engine.Core;

namespace Busline.Engine.Models;

/// <summary>
/// Reads the JSON part of a glTF model (binary .glb or text .gltf): nodes, placements, meshes' primitive
/// bounds from their position accessors' min and max, and materials. The vertex data is never read, so
/// this is cheap enough for every headless run and for the scene check.
/// </summary>
public static class GltfReader
{
    /// <summary>
    /// Read as a little-endian number, so the first byte of the file, 'g' (0x67), is the lowest
    /// byte here.
    /// </summary>
    private const uint Magic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A; // "JSON"
    /// <summary>
    /// Serves twice: ReadMeshes assumes it when a primitive gives no mode, and Build makes parts
    /// from primitives of this mode only.
    /// </summary>
    private const int TrianglesMode = 4;

    /// <summary>
    /// I/O and permission failures are rethrown as ModelFormatException because that is the one
    /// type ModelCatalogue.Load catches. The message has no subject, so it reads on after a file
    /// name.
    /// </summary>
    public static ModelFile ReadFile(string path, string name)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ModelFormatException($"cannot be read: {ex.Message}", ex);
        }
        return Read(bytes, name);
    }

    public static ModelFile Read(ReadOnlySpan<byte> bytes, string name)
    {
        // The content decides the format, not the file extension. Fewer than four bytes cannot
        // hold the magic, so such input goes to the JSON parser and is refused there.
        var json = bytes.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == Magic ? JsonOfGlb(bytes) : bytes;
        // JsonElement getters throw InvalidOperationException for the wrong kind of value (a mesh
        // index given as "3") and FormatException for a number that does not fit (1.5 read as an
        // int). Catching both here lets the readers below call the getters without checking first.
        try
        {
            // The document is disposed on return, so Build has to copy out strings and numbers and
            // must not keep a JsonElement in its result.
            using var doc = JsonDocument.Parse(json.ToArray());
            return Build(doc.RootElement, name);
        }
        catch (JsonException ex) { throw new ModelFormatException($"is not glTF: {ex.Message}", ex); }
        catch (InvalidOperationException ex) { throw new ModelFormatException($"has a malformed glTF field: {ex.Message}", ex); }
        catch (FormatException ex) { throw new ModelFormatException($"has a malformed glTF number: {ex.Message}", ex); }
    }

    private static ReadOnlySpan<byte> JsonOfGlb(ReadOnlySpan<byte> bytes)
    {
        // 20 bytes are the 12-byte file header (magic, version, total length) plus the first
        // chunk's length and type. This check also keeps the subtraction below from going
        // negative.
        if (bytes.Length < 20) throw new ModelFormatException("is cut short (no glTF header)");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]);
        if (version != 2) throw new ModelFormatException($"is glTF version {version}; only version 2 is read");
        uint total = BinaryPrimitives.ReadUInt32LittleEndian(bytes[8..]);
        if (total > bytes.Length) throw new ModelFormatException($"is cut short ({bytes.Length} of {total} bytes)");
        uint chunkLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes[12..]);
        uint chunkType = BinaryPrimitives.ReadUInt32LittleEndian(bytes[16..]);
        if (chunkType != JsonChunk) throw new ModelFormatException("does not start with its JSON chunk");
        // Checked against the bytes really present, so the slice stays in range and the cast to
        // int cannot overflow. Chunks after this one are ignored.
        if (chunkLength > bytes.Length - 20) throw new ModelFormatException("is cut short inside its JSON chunk");
        return bytes.Slice(20, (int)chunkLength);
    }

    private static ModelFile Build(JsonElement root, string name)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ModelFormatException("is not a glTF object");
        var materials = ReadMaterials(root);
        var meshPrimitives = ReadMeshes(root, materials.Count);

        var nodes = new List<ModelNode>();
        if (root.TryGetProperty("nodes", out var nodeArray))
        {
            int i = 0;
            foreach (var n in nodeArray.EnumerateArray())
            {
                string nodeName = n.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String ? nm.GetString()! : "";
                // -1 means the node has no mesh; the parts loop skips nodes with a negative index.
                int mesh = n.TryGetProperty("mesh", out var me) ? me.GetInt32() : -1;
                if (mesh >= meshPrimitives.Count) throw new ModelFormatException($"node {i} ({nodeName}) names mesh {mesh}, but the file has {meshPrimitives.Count}");
                nodes.Add(new ModelNode(i, nodeName, -1, LocalMatrix(n), mesh));
                i++;
            }
            // Parents from the children lists; a node listed twice or a loop is refused.
            var parent = new int[nodes.Count];
            // A second pass is needed because a node may list children that come later in the
            // file, and their indices can only be checked once the node count is known.
            Array.Fill(parent, -1);
            i = 0;
            foreach (var n in nodeArray.EnumerateArray())
            {
                if (n.TryGetProperty("children", out var kids))
                    foreach (var k in kids.EnumerateArray())
                    {
                        int c = k.GetInt32();
                        if (c < 0 || c >= nodes.Count) throw new ModelFormatException($"node {i} has child {c}, but the file has {nodes.Count} nodes");
                        // Catches a shared child and a node that is its own child. Longer loops
                        // get through: with 0 listing 1 and 1 listing 0, each has exactly one
                        // parent. The done check further down refuses those.
                        if (parent[c] != -1 || c == i) throw new ModelFormatException($"node {c} has more than one parent");
                        parent[c] = i;
                    }
                i++;
            }
            // The parent is given at construction, so each node is rebuilt now that it is known.
            // This must come before Children is filled, or the links would be lost with the
            // replaced objects.
            for (int k = 0; k < nodes.Count; k++)
            {
                var old = nodes[k];
                nodes[k] = new ModelNode(k, old.Name, parent[k], old.Local, old.Mesh);
            }
            foreach (var n in nodes) if (n.Parent >= 0) nodes[n.Parent].Children.Add(n.Index);
            var done = new bool[nodes.Count];
            // Placing starts at the roots, and a loop has no root, so its nodes are never reached
            // and stay false in done.
            foreach (var n in nodes) if (n.Parent < 0) Place(nodes, n.Index, Matrix4x4.Identity, done, 0);
            for (int k = 0; k < nodes.Count; k++)
                if (!done[k]) throw new ModelFormatException($"node {k} ({nodes[k].Name}) is part of a loop");
        }

        // Parts in the order the window's loader builds meshes: nodes in file order, triangle primitives in order.
        var parts = new List<ModelPiece>();
        var whole = BoundingBox.Empty;
        foreach (var n in nodes)
        {
            if (n.Mesh < 0) continue;
            // A mesh used by two nodes gives parts for both, each with the mesh's own
            // untransformed bounds.
            foreach (var (material, bounds, mode) in meshPrimitives[n.Mesh])
            {
                if (mode != TrianglesMode) continue;
                parts.Add(new ModelPiece(n.Index, material, bounds));
                whole = whole.Union(bounds.Transformed(n.World));
            }
        }
        // Needs the finished parts list and all world matrices, since SubtreeParts holds indices
        // into that list.
        foreach (var n in nodes) Gather(nodes, parts, n);
        return new ModelFile(name, nodes, parts, materials, whole);
    }

    /// <summary>
    /// Sets the world matrix before descending, because the children multiply by it. Vectors are
    /// rows here, so the local matrix stands on the left. The depth limit stops a very long chain
    /// from exhausting the stack.
    /// </summary>
    private static void Place(List<ModelNode> nodes, int index, Matrix4x4 parentWorld, bool[] done, int depth)
    {
        if (depth > 256) throw new ModelFormatException("has a node tree deeper than 256");
        var n = nodes[index];
        n.World = n.Local * parentWorld;
        done[index] = true;
        foreach (var c in n.Children) Place(nodes, c, n.World, done, depth + 1);
    }

    /// <summary>The parts and bounds under one node, in that node's frame.</summary>
    private static void Gather(List<ModelNode> nodes, List<ModelPiece> parts, ModelNode top)
    {
        // A node scaled to 0 on an axis has no inverse; identity then leaves its subtree bounds in
        // the model's frame instead of filling them with NaN.
        if (!Matrix4x4.Invert(top.World, out var toTop)) toTop = Matrix4x4.Identity;
        var list = new List<int>();
        var bounds = BoundingBox.Empty;
        for (int p = 0; p < parts.Count; p++)
        {
            if (!IsUnder(nodes, parts[p].Node, top.Index)) continue;
            list.Add(p);
            // Goes from the part's node to the model frame, then into the top node's frame.
            bounds = bounds.Union(parts[p].Bounds.Transformed(nodes[parts[p].Node].World * toTop));
        }
        top.SubtreeParts = list.ToArray();
        top.SubtreeBounds = bounds;
    }

    /// <summary>
    /// A node counts as under itself. The walk up ends because loops were refused before this is
    /// called.
    /// </summary>
    private static bool IsUnder(List<ModelNode> nodes, int node, int top)
    {
        for (int n = node; n >= 0; n = nodes[n].Parent)
            if (n == top) return true;
        return false;
    }

    /// <summary>
    /// A matrix, when present, wins over translation, rotation and scale; each of those that is
    /// missing takes its neutral value.
    /// </summary>
    private static Matrix4x4 LocalMatrix(JsonElement n)
    {
        if (n.TryGetProperty("matrix", out var m))
        {
            var v = Floats(m, 16, "matrix");
            // Column-major column vectors read in order are the row-vector matrix row by row.
            return new Matrix4x4(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10], v[11], v[12], v[13], v[14], v[15]);
        }
        var t = n.TryGetProperty("translation", out var tr) ? Floats(tr, 3, "translation") : new float[] { 0, 0, 0 };
        var r = n.TryGetProperty("rotation", out var ro) ? Floats(ro, 4, "rotation") : new float[] { 0, 0, 0, 1 };
        var s = n.TryGetProperty("scale", out var sc) ? Floats(sc, 3, "scale") : new float[] { 1, 1, 1 };
        var q = new Quaternion(r[0], r[1], r[2], r[3]);
        // Normalising a zero quaternion would divide by zero and spread NaN into the world
        // matrices and bounds.
        if (q.LengthSquared() > 1e-12f) q = Quaternion.Normalize(q); else q = Quaternion.Identity;
        // With row vectors the leftmost factor acts first. With scale 2 and translation 5 on X, a
        // point at 1 lands at 7; the reverse order would put it at 12.
        return Matrix4x4.CreateScale(s[0], s[1], s[2]) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t[0], t[1], t[2]);
    }

    private static float[] Floats(JsonElement a, int count, string what)
    {
        if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != count)
            throw new ModelFormatException($"has a {what} that is not {count} numbers");
        var v = new float[count];
        int i = 0;
        foreach (var e in a.EnumerateArray())
        {
            v[i] = e.GetSingle();
            // A number too large for a float, such as 1e39, can be read as infinity without an
            // exception, so it is refused here.
            if (!float.IsFinite(v[i])) throw new ModelFormatException($"has a {what} that is not finite");
            i++;
        }
        return v;
    }

    /// <summary>
    /// The list keeps file order because primitives name materials by index. Without a materials
    /// array it is empty, and a primitive naming material 0 is then refused.
    /// </summary>
    private static List<ModelMaterial> ReadMaterials(JsonElement root)
    {
        var list = new List<ModelMaterial>();
        if (!root.TryGetProperty("materials", out var mats)) return list;
        foreach (var m in mats.EnumerateArray())
        {
            string name = m.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String ? nm.GetString()! : "";
            var colour = Rgba.White;
            bool textured = false;
            if (m.TryGetProperty("pbrMetallicRoughness", out var pbr))
            {
                if (pbr.TryGetProperty("baseColorFactor", out var f))
                {
                    var c = Floats(f, 4, "baseColorFactor");
                    colour = new Rgba(c[0], c[1], c[2], c[3]);
                }
                // Only the presence of a texture is noted, not which one.
                textured = pbr.TryGetProperty("baseColorTexture", out _);
            }
            var glow = Rgba.Black;
            if (m.TryGetProperty("emissiveFactor", out var e))
            {
                var c = Floats(e, 3, "emissiveFactor");
                glow = new Rgba(c[0], c[1], c[2]);
            }
            bool blended = m.TryGetProperty("alphaMode", out var am) && am.ValueKind == JsonValueKind.String && am.GetString() == "BLEND";
            list.Add(new ModelMaterial(name, colour, glow, textured, blended));
        }
        return list;
    }

    /// <summary>
    /// Returns, for each mesh in file order, its primitives of all modes; Build filters the modes
    /// later, so line and point primitives are validated too.
    /// </summary>
    private static List<List<(int Material, BoundingBox Bounds, int Mode)>> ReadMeshes(JsonElement root, int materialCount)
    {
        var accessors = new List<BoundingBox>();
        if (root.TryGetProperty("accessors", out var accs))
            foreach (var a in accs.EnumerateArray())
            {
                // An accessor without a three-number min and max still gets an Empty entry, which
                // keeps list positions equal to accessor indices. It is refused only if a
                // primitive uses it for positions.
                if (a.TryGetProperty("min", out var mn) && a.TryGetProperty("max", out var mx)
                    && mn.ValueKind == JsonValueKind.Array && mn.GetArrayLength() == 3 && mx.GetArrayLength() == 3)
                {
                    var lo = Floats(mn, 3, "min");
                    var hi = Floats(mx, 3, "max");
                    accessors.Add(new BoundingBox(new Vector3(lo[0], lo[1], lo[2]), new Vector3(hi[0], hi[1], hi[2])));
                }
                else accessors.Add(BoundingBox.Empty);
            }

        var meshes = new List<List<(int, BoundingBox, int)>>();
        if (!root.TryGetProperty("meshes", out var ms)) return meshes;
        int mi = 0;
        foreach (var m in ms.EnumerateArray())
        {
            var prims = new List<(int, BoundingBox, int)>();
            if (m.TryGetProperty("primitives", out var ps))
                foreach (var p in ps.EnumerateArray())
                {
                    int mode = p.TryGetProperty("mode", out var md) ? md.GetInt32() : TrianglesMode;
                    // -1 stands for a primitive without a material.
                    int material = p.TryGetProperty("material", out var mt) ? mt.GetInt32() : -1;
                    if (material >= materialCount) throw new ModelFormatException($"mesh {mi} names material {material}, but the file has {materialCount}");
                    if (!p.TryGetProperty("attributes", out var attrs) || !attrs.TryGetProperty("POSITION", out var pos))
                        throw new ModelFormatException($"mesh {mi} has a primitive without positions");
                    int acc = pos.GetInt32();
                    if (acc < 0 || acc >= accessors.Count) throw new ModelFormatException($"mesh {mi} names accessor {acc}, but the file has {accessors.Count}");
                    if (accessors[acc].IsEmpty) throw new ModelFormatException($"mesh {mi}'s positions (accessor {acc}) give no min and max");
                    prims.Add((material, accessors[acc], mode));
                }
            meshes.Add(prims);
            mi++;
        }
        return meshes;
    }
}
