/*
 * Checks the city and passenger prefabs in the real content folder against what levels need from
 * them. The scene tests write a small scene into a temporary KitContent folder and run the scene
 * check on it, or load it in a headless host and compare limbs or ray hits with fixed numbers; the
 * size test reads the models directly. Theory cases come from the prefab files on disk or from
 * tables of expected sizes and heights. A KitContent deletes its folder when disposed, so it has
 * to outlive the host that reads from it.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Models;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.Foundation;
using Busline.TestSupport;

namespace Busline.Game.Tests.City;

/// <summary>
/// The city kit as level scripts use it: every piece loads and passes the check, road pieces fill their grid
/// cells, and their kerbs stand where the pavement is drawn (a bus's wheels ride up on what the player sees).
/// </summary>
public class CityKitTests : GameTestBase
{
    private static string KitFolder => Path.Combine(GameBoot.ContentRoot(), "prefabs", "city");

    /// <summary>
    /// The whole ending is cut off by length, since GetFileNameWithoutExtension would leave
    /// "RoadT.prefab" for RoadT.prefab.json. Sorting keeps each piece at the same spot in the
    /// scene, whatever order the disk lists the files in.
    /// </summary>
    private static IEnumerable<string> Pieces() =>
        Directory.GetFiles(KitFolder, "*.prefab.json").Select(f => Path.GetFileName(f)[..^".prefab.json".Length]).Order();

    [Fact]
    public void Every_kit_piece_placed_in_a_scene_passes_the_check()
    {
        // Pieces stand 70 apart along X: the widest in RoadPieces is 60, so two of that size still
        // leave a gap of 10. In the $$ raw string only doubled braces are filled in; single ones
        // are JSON.
        var objects = string.Join(",\n", Pieces().Select((p, i) =>
            $$"""{ "prefab": "city/{{p}}", "position": [{{i * 70}}, 0, 0] }"""));
        using var content = new KitContent($$"""{ "objects": [ {{objects}} ] }""");
        Assert.Empty(GameBoot.CheckScenes(content.Root));
    }

    /// <summary>
    /// Cases are read from the folder, so a new person prefab is tested without an edit here.
    /// </summary>
    public static TheoryData<string> Passengers()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(GameBoot.ContentRoot(), "prefabs", "people"), "*.prefab.json").Order())
            data.Add(Path.GetFileName(f)[..^".prefab.json".Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Passengers))]
    public void A_passenger_swings_its_limbs_from_the_hips_and_shoulders_its_model_has(string person)
    {
        using var content = new KitContent($$"""{ "objects": [ { "prefab": "people/{{person}}", "position": [3, 0, 4] } ] }""");
        Assert.Empty(GameBoot.CheckScenes(content.Root));
        var host = Headless(contentRoot: content.Root).Load("T");
        var root = host.Find(person);
        Assert.Equal("Walk", root.Get<PoseAnimator>()!.poses["walk"]);
        var models = ModelCatalogue.Of(host.Engine);
        foreach (var limb in new[] { "LeftLeg", "RightLeg", "LeftArm", "RightArm" })
        {
            // the walking pose turns the object named so about its own origin: that origin must be the joint
            var o = root.Child(limb);
            Assert.True(o != null, $"{person} has no {limb}");
            var r = o!.Get<MeshRenderer>()!;
            var node = models.Get(r.model, out _)!.FindNode(r.node)!;
            // The model's X runs opposite to the game's, so the joint is compared with X negated:
            // a joint at x = 0.1 in the model belongs to a limb at x = -0.1. The limb's local
            // position is used, so where the scene places the person does not matter.
            var at = node.World.Translation;
            Assert.True(Vector3.Distance(new Vector3(-at.X, at.Y, at.Z), o.Transform.LocalPosition) < 0.005f,
                $"{person}/{limb}: the model's joint is at ({-at.X}, {at.Y}, {at.Z}), the limb turns about {o.Transform.LocalPosition}");
            // Left limbs need a negative X and right limbs a positive one; a limb at exactly 0
            // fails on either side.
            var side = limb.StartsWith("Left", StringComparison.Ordinal) ? -1 : 1;
            Assert.True(side * o.Transform.LocalPosition.X > 0, $"{person}/{limb} is on the wrong side");
        }
    }

    /// <summary>
    /// Sizes are whole multiples of 20, so RoadCurveWide takes two by two cells and Roundabout
    /// three by three.
    /// </summary>
    public static TheoryData<string, float, float> RoadPieces => new()
    {
        { "RoadStraight", 20, 20 }, { "RoadZebra", 20, 20 }, { "RoadT", 20, 20 }, { "RoadX", 20, 20 },
        { "RoadCurve", 20, 20 }, { "RoadBusBay", 20, 20 }, { "RoadEnd", 20, 20 }, { "Pavement", 20, 20 },
        { "RoadCurveWide", 40, 40 }, { "Roundabout", 60, 60 }, { "Helipad", 20, 20 },
    };

    [Theory]
    [MemberData(nameof(RoadPieces))]
    public void A_road_piece_fills_its_cells_about_its_origin(string piece, float width, float depth)
    {
        var models = new ModelCatalogue(Path.Combine(GameBoot.ContentRoot(), "models"));
        var file = models.Get($"city/{piece}.glb", out var error);
        Assert.True(file != null, error);
        var b = file!.GameBounds("")!.Value;
        // The origin is the middle of the piece: a width of 20 has to reach from -10 to 10,
        // compared to two decimals. A piece of the right size but off centre fails too.
        Assert.Equal(-width / 2, b.Min.X, 2);
        Assert.Equal(width / 2, b.Max.X, 2);
        Assert.Equal(-depth / 2, b.Min.Z, 2);
        Assert.Equal(depth / 2, b.Max.Z, 2);
        Assert.InRange(b.Min.Y, -0.01f, 0.03f);
    }

    /// <summary>
    /// The points probe both sides of each kerb and the open arms. RoadT, for example, is open
    /// towards +X, so (7.5, 0) finds the ground, while (-8, 0) on its closed side finds pavement at
    /// 0.15.
    /// </summary>
    public static TheoryData<string, float, float, float> Surfaces => new()
    {
        // piece, x, z, height a downward ray finds (0 = the level's ground under the carriageway)
        { "RoadStraight", 7.5f, 0, 0.15f }, { "RoadStraight", -7.5f, 3, 0.15f }, { "RoadStraight", 2, 0, 0 },
        { "RoadT", 7.5f, 0, 0 }, { "RoadT", 8, 8, 0.15f }, { "RoadT", -8, 0, 0.15f },
        { "RoadX", -8, -8, 0.15f }, { "RoadX", -8, 0, 0 },
        { "RoadCurve", 9, -9, 0.15f }, { "RoadCurve", 2.9f, -2.9f, 0 }, { "RoadCurve", -8, 8, 0.15f },
        { "RoadBusBay", 6.5f, 0, 0 }, { "RoadBusBay", 9, 0, 0.15f }, { "RoadBusBay", 7, -9.5f, 0.15f },
        { "Roundabout", 0, 12, 0 }, { "Roundabout", 0, 0, 0.15f }, { "Roundabout", 20, 20, 0.15f }, { "Roundabout", 0, 28, 0 },
        { "Helipad", 3, 3, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Kerbs_and_carriageway_are_where_they_are_drawn(string piece, float x, float z, float height)
    {
        // The ground box is 1 thick and centred at -0.5, which puts its top at exactly 0, the
        // height expected over a carriageway.
        using var content = new KitContent($$"""
            { "objects": [
              { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [400, 1, 400] } ] },
              { "prefab": "city/{{piece}}" } ] }
            """);
        var host = Headless(contentRoot: content.Root).Load("T");
        host.Step(1);
        // The ray runs from y = 10 down to y = -10, so it crosses both the kerb height and the
        // ground.
        Assert.True(PhysicsWorld.Of(host.Engine).RayCast(new Vector3(x, 10, z), -Vector3Axes.Up, 20f, out var hit));
        Assert.Equal(height, hit.Point.Y, 2);
    }

    [Fact]
    public void A_piece_turned_a_quarter_puts_its_plus_z_side_to_plus_x()
    {
        // The layout helper and docs/city-kit.md rely on this: the bus bay's bay (on its +X side) faces -Z.
        using var content = new KitContent("""
            { "objects": [
              { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [400, 1, 400] } ] },
              { "prefab": "city/RoadBusBay", "rotation": [0, 90, 0] } ] }
            """);
        var host = Headless(contentRoot: content.Root).Load("T");
        host.Step(1);
        var world = PhysicsWorld.Of(host.Engine);
        // Unturned, the bay lies at (6.5, 0) and reads 0, as in Surfaces. The quarter turn takes
        // +X to -Z, so the bay is now at (0, -6.5) and the plain kerb at (0, 6.5). A turn the
        // other way would swap the two heights and fail both checks.
        Assert.True(world.RayCast(new Vector3(0, 10, -6.5f), -Vector3Axes.Up, 20f, out var bay));
        Assert.Equal(0f, bay.Point.Y, 2);
        Assert.True(world.RayCast(new Vector3(0, 10, 6.5f), -Vector3Axes.Up, 20f, out var kerb));
        Assert.Equal(0.15f, kerb.Point.Y, 2);
    }

    /// <summary>A content folder with one scene "T", the game's prefabs and its models.</summary>
    private sealed class KitContent : IDisposable
    {
        /// <summary>
        /// The random part gives each instance a folder of its own, so no two tests write to the
        /// same scene.
        /// </summary>
        private readonly string _top = Path.Combine(Path.GetTempPath(), "busline-kit-" + Guid.NewGuid().ToString("N"));

        public KitContent(string sceneJson)
        {
            Root = Path.Combine(_top, "content");
            // Creating the scenes folder also creates Root, which must exist before the links are
            // put in it. Prefabs and models are linked, not copied, so a test reads the real ones;
            // the account running the tests must be allowed to create symbolic links.
            var scenes = Directory.CreateDirectory(Path.Combine(Root, "scenes")).FullName;
            var real = GameBoot.ContentRoot();
            Directory.CreateSymbolicLink(Path.Combine(Root, "prefabs"), Path.Combine(real, "prefabs"));
            Directory.CreateSymbolicLink(Path.Combine(Root, "models"), Path.Combine(real, "models"));
            File.WriteAllText(Path.Combine(scenes, "build.json"), """{ "scenes": ["T"] }""");
            File.WriteAllText(Path.Combine(scenes, "T.scene.json"), sceneJson);
        }

        public string Root { get; }

        public void Dispose()
        {
            // The recursive delete removes the links themselves and does not follow them into the
            // real content. An IOException, such as from a file still open, leaves the folder
            // behind instead of failing the test.
            try { Directory.Delete(_top, recursive: true); }
            catch (IOException) { }
        }
    }
}
