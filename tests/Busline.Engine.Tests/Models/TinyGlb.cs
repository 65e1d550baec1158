using Busline.Engine.Core;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Busline.Engine.Tests.Models;

/// <summary>
/// Writes small but complete binary glTF files for tests: a tree of named nodes, each optionally drawing a
/// box of its own colour around its origin (nodes of one colour share a material) (non-indexed triangles with normals, accessor min and max set).
/// A node may also take a texture (an image file beside the model), its coordinates running 0 to
/// <c>tiles</c> across each face.
/// </summary>
public sealed class TinyGlb
{
    private readonly List<(string Name, int Parent, Vector3 At, Quaternion Turn, Vector3 Half, float[] Colour, string? Texture, float Tiles)> _nodes = new();

    /// <summary>Adds a node; a zero <paramref name="half"/> gives a node that draws nothing. Returns its index.</summary>
    public int Node(string name, Vector3 at, Vector3 half, int parent = -1, Quaternion? turn = null, float[]? colour = null,
        string? texture = null, float tiles = 1f)
    {
        _nodes.Add((name, parent, at, turn ?? Quaternion.Identity, half, colour ?? new[] { 1f, 1f, 1f, 1f }, texture, tiles));
        return _nodes.Count - 1;
    }

    public byte[] Bytes()
    {
        var bin = new MemoryStream();
        var w = new BinaryWriter(bin);
        var c = CultureInfo.InvariantCulture;
        var nodes = new List<string>();
        var meshes = new List<string>();
        var accessors = new List<string>();
        var views = new List<string>();
        var materials = new List<string>();
        var images = new List<string>();
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            var kids = new List<int>();
            for (int k = 0; k < _nodes.Count; k++) if (_nodes[k].Parent == i) kids.Add(k);
            var sb = new StringBuilder();
            sb.Append(c, $"{{\"name\":\"{n.Name}\",\"translation\":[{n.At.X},{n.At.Y},{n.At.Z}],\"rotation\":[{n.Turn.X},{n.Turn.Y},{n.Turn.Z},{n.Turn.W}]");
            if (kids.Count > 0) sb.Append($",\"children\":[{string.Join(",", kids)}]");
            if (n.Half != Vector3.Zero)
            {
                int start = (int)bin.Length;
                var (pos, nor, uv) = BoxTriangles(n.Half);
                foreach (var p in pos) { w.Write(p.X); w.Write(p.Y); w.Write(p.Z); }
                foreach (var q in nor) { w.Write(q.X); w.Write(q.Y); w.Write(q.Z); }
                if (n.Texture != null) foreach (var t in uv) { w.Write(t.X * n.Tiles); w.Write(t.Y * n.Tiles); }
                int posView = views.Count;
                views.Add($"{{\"buffer\":0,\"byteOffset\":{start},\"byteLength\":{pos.Length * 12}}}");
                views.Add($"{{\"buffer\":0,\"byteOffset\":{start + pos.Length * 12},\"byteLength\":{pos.Length * 12}}}");
                int acc = accessors.Count;
                accessors.Add(string.Create(c, $"{{\"bufferView\":{posView},\"componentType\":5126,\"count\":{pos.Length},\"type\":\"VEC3\",\"min\":[{-n.Half.X},{-n.Half.Y},{-n.Half.Z}],\"max\":[{n.Half.X},{n.Half.Y},{n.Half.Z}]}}"));
                accessors.Add($"{{\"bufferView\":{posView + 1},\"componentType\":5126,\"count\":{pos.Length},\"type\":\"VEC3\"}}");
                string uvs = "";
                if (n.Texture != null)
                {
                    views.Add($"{{\"buffer\":0,\"byteOffset\":{start + pos.Length * 24},\"byteLength\":{pos.Length * 8}}}");
                    accessors.Add($"{{\"bufferView\":{posView + 2},\"componentType\":5126,\"count\":{pos.Length},\"type\":\"VEC2\"}}");
                    uvs = $",\"TEXCOORD_0\":{acc + 2}";
                    if (!images.Contains(n.Texture)) images.Add(n.Texture);
                }
                // Nodes of one colour share one material.
                // See-through colours (alpha below 1) are blended, as glass is.
                var blend = n.Colour[3] < 1f ? ",\"alphaMode\":\"BLEND\"" : "";
                var texture = n.Texture != null ? $",\"baseColorTexture\":{{\"index\":{images.IndexOf(n.Texture)}}}" : "";
                var paint = string.Create(c, $"{{\"pbrMetallicRoughness\":{{\"baseColorFactor\":[{n.Colour[0]},{n.Colour[1]},{n.Colour[2]},{n.Colour[3]}]{texture}}}{blend}}}");
                if (!materials.Contains(paint)) materials.Add(paint);
                sb.Append($",\"mesh\":{meshes.Count}");
                meshes.Add($"{{\"name\":\"{n.Name}Mesh\",\"primitives\":[{{\"attributes\":{{\"POSITION\":{acc},\"NORMAL\":{acc + 1}{uvs}}},\"material\":{materials.IndexOf(paint)}}}]}}");
            }
            sb.Append('}');
            nodes.Add(sb.ToString());
        }
        var tops = Enumerable.Range(0, _nodes.Count).Where(i => _nodes[i].Parent < 0);
        var json = "{\"asset\":{\"version\":\"2.0\"},\"scene\":0,\"scenes\":[{\"nodes\":[" + string.Join(",", tops) + "]}],"
            + $"\"nodes\":[{string.Join(",", nodes)}],\"meshes\":[{string.Join(",", meshes)}],\"materials\":[{string.Join(",", materials)}],"
            + (images.Count == 0 ? "" : $"\"images\":[{string.Join(",", images.Select(i => $"{{\"uri\":\"{i}\"}}"))}],\"textures\":[{string.Join(",", images.Select((_, i) => $"{{\"source\":{i}}}"))}],")
            + $"\"accessors\":[{string.Join(",", accessors)}],\"bufferViews\":[{string.Join(",", views)}],\"buffers\":[{{\"byteLength\":{bin.Length}}}]}}";
        var jsonBytes = Encoding.UTF8.GetBytes(json);
        int jsonPad = (4 - jsonBytes.Length % 4) % 4;
        int binPad = (int)((4 - bin.Length % 4) % 4);
        var output = new MemoryStream();
        var o = new BinaryWriter(output);
        o.Write(0x46546C67u);
        o.Write(2u);
        o.Write((uint)(12 + 8 + jsonBytes.Length + jsonPad + 8 + bin.Length + binPad));
        o.Write((uint)(jsonBytes.Length + jsonPad));
        o.Write(0x4E4F534Au);
        o.Write(jsonBytes);
        for (int i = 0; i < jsonPad; i++) o.Write((byte)' ');
        o.Write((uint)(bin.Length + binPad));
        o.Write(0x004E4942u);
        o.Write(bin.ToArray());
        for (int i = 0; i < binPad; i++) o.Write((byte)0);
        return output.ToArray();
    }

    public void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Bytes());
    }

    private static (Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords) BoxTriangles(Vector3 h)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        Vector3[] axes = { Vector3Axes.Right, Vector3Axes.Up, Vector3Axes.Forward };
        for (int a = 0; a < 3; a++)
            for (int s = -1; s <= 1; s += 2)
            {
                var n = axes[a] * s;
                var u = axes[(a + 1) % 3];
                var v = axes[(a + 2) % 3];
                if (s < 0) (u, v) = (v, u);
                Vector3 P(float du, float dv) => (n + u * du + v * dv) * h;
                // Counter-clockwise seen from outside.
                foreach (var (du, dv) in new[] { (-1, -1), (1, -1), (1, 1), (-1, -1), (1, 1), (-1, 1) })
                {
                    pos.Add(P(du, dv));
                    nor.Add(n);
                    // Down the picture as the face goes up: v runs from the top edge.
                    uv.Add(new Vector2((du + 1) * 0.5f, (1 - dv) * 0.5f));
                }
            }
        return (pos.ToArray(), nor.ToArray(), uv.ToArray());
    }
}
