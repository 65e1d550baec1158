using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Models;

namespace Busline.Engine.Tests.Models;

public class ModelReaderTests
{
    /// <summary>A body with two wheels, one of them nested under an axle that is listed after it.</summary>
    private static TinyGlb Bus()
    {
        var glb = new TinyGlb();
        int body = glb.Node("body", new Vector3(0, 1, 0), new Vector3(1, 0.5f, 3));
        glb.Node("WheelFL", new Vector3(0.9f, -0.6f, 2), new Vector3(0.15f, 0.4f, 0.4f), parent: body);
        int axle = glb.Node("RearAxle", new Vector3(0, -0.6f, -2), Vector3.Zero, parent: body);
        glb.Node("WheelRL", new Vector3(0.9f, 0, 0), new Vector3(0.15f, 0.4f, 0.4f), parent: axle,
            turn: Quaternion.CreateFromAxisAngle(Vector3Axes.Up, MathF.PI / 2));
        return glb;
    }

    [Fact]
    public void Nodes_placements_and_bounds_come_from_the_file()
    {
        var file = GltfReader.Read(Bus().Bytes(), "bus.glb");

        Assert.Equal(new[] { "body", "WheelFL", "RearAxle", "WheelRL" }, file.Nodes.Select(n => n.Name));
        var rear = file.FindNode("WheelRL")!;
        Assert.Equal(file.FindNode("RearAxle")!.Index, rear.Parent);
        AssertNear(new Vector3(0.9f, 0.4f, -2f), rear.World.Translation);

        // Parts follow file order of the nodes that draw; the empty axle draws nothing.
        Assert.Equal(new[] { 0, 1, 3 }, file.Parts.Select(p => p.Node));
        Assert.Equal(new[] { 0, 1, 2 }, file.FindNode("body")!.SubtreeParts);
        Assert.Equal(new[] { 2 }, file.FindNode("RearAxle")!.SubtreeParts);

        // The whole file in game space: X mirrored, so the wheels at file +X are on the game's -X side.
        var whole = file.GameBounds("")!.Value;
        AssertNear(new Vector3(-1.3f, 0f, -3f), whole.Min);
        AssertNear(new Vector3(1f, 1.5f, 3f), whole.Max);

        // A node's bounds are in its own frame: the file's turn of the wheel goes out with its placement...
        var wheel = file.GameBounds("WheelRL")!.Value;
        AssertNear(new Vector3(-0.15f, -0.4f, -0.4f), wheel.Min);
        AssertNear(new Vector3(0.15f, 0.4f, 0.4f), wheel.Max);
        // ...but stays in its parent's: the axle holds the turned wheel 0.9 m out along the file's X.
        AssertNear(new Vector3(-1.3f, -0.4f, -0.15f), file.GameBounds("RearAxle")!.Value.Min);
        Assert.Null(file.GameBounds("WheelRR"));
        Assert.Equal(new Rgba(1, 1, 1), file.Materials[0].BaseColour);
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "cut short", b => b[..(b.Length / 2)], "cut short" },
        { "only a header", b => b[..12], "cut short" },
        { "version 1", b => { var c = (byte[])b.Clone(); c[4] = 1; return c; }, "version 1" },
        { "not JSON", b => "{ nodes: ["u8.ToArray(), "is not glTF" },
        { "a child out of range", b => Json(b, "\"children\":[1]", "\"children\":[9]"), "has child 9" },
        { "a loop", b => Json(b, "\"children\":[1]", "\"children\":[0]"), "more than one parent" },
        { "no min and max", b => Json(b, "\"min\":", "\"mim\":"), "no min and max" },
        { "a missing mesh", b => Json(b, "\"mesh\":1", "\"mesh\":7"), "names mesh 7" },
        { "a number written as text", b => Json(b, "\"rotation\":[0,0,0,1]", "\"rotation\":[0,0,0,\"1\"]"), "malformed" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_a_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        var glb = new TinyGlb();
        int a = glb.Node("a", Vector3.Zero, Vector3.One);
        glb.Node("b", Vector3.One, Vector3.One, parent: a);
        var ex = Assert.Throws<ModelFormatException>(() => GltfReader.Read(damage(glb.Bytes()), "x.glb"));
        Assert.True(ex.Message.Contains(reason), $"{what}: {ex.Message}");
    }

    /// <summary>Replaces text inside the JSON chunk and writes the file again around it.</summary>
    private static byte[] Json(byte[] glb, string from, string to)
    {
        int length = BitConverter.ToInt32(glb, 12);
        var json = System.Text.Encoding.UTF8.GetString(glb, 20, length);
        Assert.Contains(from, json);
        var bytes = System.Text.Encoding.UTF8.GetBytes(json.Replace(from, to).TrimEnd());
        var padded = bytes.Concat(Enumerable.Repeat((byte)' ', (4 - bytes.Length % 4) % 4)).ToArray();
        var rest = glb[(20 + length)..];
        var output = new MemoryStream();
        var w = new BinaryWriter(output);
        w.Write(0x46546C67u); w.Write(2u); w.Write((uint)(20 + padded.Length + rest.Length));
        w.Write((uint)padded.Length); w.Write(0x4E4F534Au); w.Write(padded); w.Write(rest);
        return output.ToArray();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
