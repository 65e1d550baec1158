using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Models;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.Foundation;
using Busline.Kit.Vehicles;
using Busline.TestSupport;

namespace Busline.Game.Tests.Vehicle;

/// <summary>
/// Each bus's model fits its physics: every wheel, door and lamp object draws a node of the bus's model that the
/// file places where the object is, the wheel nodes are as big as the vehicle's wheel radius, and the shell
/// fills the body collider. A wheel drawn off its physics wheel floats or sinks; a shell off its collider
/// hits things it does not touch.
/// </summary>
public class BusModelTests : GameTestBase
{
    public static TheoryData<string> Buses => new() { "CityBus", "ArticulatedBus", "DoubleDecker", "Coach", "SchoolBus", "Minibus" };

    [Theory]
    [MemberData(nameof(Buses))]
    public void Wheels_doors_and_lamps_are_drawn_from_nodes_placed_where_their_objects_are(string bus)
    {
        var (root, file) = Load(bus);
        var radius = root.Get<RaycastVehicle>()!.wheelRadius;
        var drawn = Drawers(root).Where(o => o.Name != "Shell").ToList();
        Assert.Contains(drawn, o => o.Name.StartsWith("Wheel", StringComparison.Ordinal));
        Assert.Contains(drawn, o => o.Name.StartsWith("Door", StringComparison.Ordinal));
        Assert.Contains(drawn, o => o.Name == "BackLightFlare");
        Assert.Contains(drawn, o => o.Name == "BackLightFlareRight");
        foreach (var o in drawn)
        {
            var r = o.Get<MeshRenderer>()!;
            Assert.Equal(o.Name, r.node);
            var node = file.FindNode(r.node);
            Assert.True(node != null, $"{bus}: the model has no node {r.node}");
            var at = node!.World.Translation;
            var inBus = root.Transform.InverseTransformPoint(o.Transform.Position);
            Assert.True(Vector3.Distance(new Vector3(-at.X, at.Y, at.Z), inBus) < 0.005f,
                $"{bus}: node {r.node} is at ({-at.X}, {at.Y}, {at.Z}), its object at {inBus}");
            if (!o.Name.StartsWith("Wheel", StringComparison.Ordinal)) continue;
            var b = file.GameBounds(r.node)!.Value;
            Assert.Equal(-radius, b.Min.Y, 2);
            Assert.Equal(radius, b.Max.Y, 2);
            Assert.Equal(-radius, b.Min.Z, 2);
            Assert.Equal(radius, b.Max.Z, 2);
        }
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void The_shell_fills_the_body_collider(string bus)
    {
        var (root, file) = Load(bus);
        var body = root.Child("body")!;
        var box = body.Get<BoxCollider>()!;
        var shell = file.GameBounds("Shell")!.Value;
        var min = box.center - box.size / 2;
        var max = box.center + box.size / 2;
        Assert.Equal(max.Y, shell.Max.Y, 1);
        Assert.InRange(shell.Min.Y, 0.2f, 0.6f);                 // the skirt clears the road
        Assert.InRange(shell.Min.Z, min.Z - 0.15f, min.Z + 0.01f); // bumpers stand out a little
        Assert.InRange(shell.Max.Z, max.Z - 0.01f, max.Z + 0.3f);  // and the mirrors lean forward
        Assert.InRange(shell.Max.X, max.X, max.X + 0.5f);         // mirrors reach out
        Assert.InRange(shell.Min.X, min.X - 0.5f, min.X);
    }

    private (SceneObject Root, ModelFile File) Load(string bus)
    {
        var content = Own(new BusContent(bus));
        var host = Headless(contentRoot: content.Root).Load("T");
        var root = host.Find(bus);
        var model = Drawers(root).First().Get<MeshRenderer>()!.model;
        var file = ModelCatalogue.Of(host.Engine).Get(model, out var error);
        Assert.True(file != null, error);
        return (root, file!);
    }

    private static IEnumerable<SceneObject> Drawers(SceneObject o)
    {
        if (o.Get<MeshRenderer>() is { shape: MeshShape.Model }) yield return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
            foreach (var d in Drawers(o.Transform.Child(i).Object)) yield return d;
    }

    /// <summary>A content folder whose one scene "T" holds the bus at the origin, over the game's own files.</summary>
    private sealed class BusContent : IDisposable
    {
        private readonly string _top = Path.Combine(Path.GetTempPath(), "busline-bus-" + Guid.NewGuid().ToString("N"));

        public BusContent(string bus)
        {
            Root = Path.Combine(_top, "content");
            var scenes = Directory.CreateDirectory(Path.Combine(Root, "scenes")).FullName;
            var real = GameBoot.ContentRoot();
            foreach (var dir in new[] { "prefabs", "models", "sounds", "textures" })
                if (Directory.Exists(Path.Combine(real, dir)))
                    Directory.CreateSymbolicLink(Path.Combine(Root, dir), Path.Combine(real, dir));
            File.WriteAllText(Path.Combine(scenes, "build.json"), """{ "scenes": ["T"] }""");
            File.WriteAllText(Path.Combine(scenes, "T.scene.json"), $$"""{ "objects": [ { "prefab": "{{bus}}" } ] }""");
        }

        public string Root { get; }

        public void Dispose()
        {
            try { Directory.Delete(_top, recursive: true); }
            catch (IOException) { }
        }
    }
}
