/*
 * Builds throwaway content folders and runs the game's scene checker over them, comparing the list
 * of problems it returns. Each test writes one scene as JSON, hands it to CheckContent.Check, and
 * expects either an empty list or one exact message. The real prefabs and models stand beside that
 * scene, so a prefab named in the JSON resolves as in the game. Disposing the CheckContent deletes
 * the folder again.
 */
using Busline.Engine.Data;
using Busline.Game.Foundation;
using Busline.TestSupport;

namespace Busline.Game.Tests.Vehicle;

/// <summary>
/// The scene check of a bus, switched on and switched off (every bus of a roster but the chosen one starts
/// switched off), on the real bus prefabs and on small broken ones.
/// </summary>
public class BusPrefabCheckTests : GameTestBase
{
    /// <summary>
    /// Six buses, each with the switch on and off, give twelve cases.
    /// </summary>
    public static TheoryData<string, bool> Buses()
    {
        var data = new TheoryData<string, bool>();
        foreach (var bus in new[] { "CityBus", "ArticulatedBus", "DoubleDecker", "Coach", "SchoolBus", "Minibus" })
        {
            data.Add(bus, true);
            data.Add(bus, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void Every_bus_prefab_passes_the_check_switched_on_or_off(string prefab, bool active)
    {
        using var content = new CheckContent();
        // With $$ only doubled braces are filled in, so the single ones stay as JSON. The flag is
        // spelled out because a C# bool prints as "True", which JSON does not accept.
        var problems = content.Check($$"""{ "objects": [ { "name": "Cars", "children": [ { "prefab": "{{prefab}}", "active": {{(active ? "true" : "false")}} } ] } ] }""");
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("""[]""", "has no wheels (children named Wheel…)")]
    [InlineData("""[ { "name": "WheelFL" }, { "name": "WheelFR" } ]""", "needs steered wheels (WheelF…) and driven ones (the others)")]
    [InlineData("""[ { "name": "WheelRL" }, { "name": "WheelRR" } ]""", "needs steered wheels (WheelF…) and driven ones (the others)")]
    public void A_switched_off_bus_with_wrong_wheels_is_named(string children, string problem)
    {
        using var content = new CheckContent();
        var problems = content.Check($$"""
            { "objects": [ { "name": "Bus", "active": false,
              "components": [ { "type": "RigidBody", "mass": 9000 }, { "type": "RaycastVehicle" } ],
              "children": {{children}} } ] }
            """);
        // The whole list is compared, so a bus without wheels must give the first message alone
        // and not also the one about steered and driven wheels.
        Assert.Equal(new[] { $"T: /Bus (RaycastVehicle): {problem}" }, problems);
    }

    /// <summary>A content folder of one scene "T" beside a copy of the game's prefabs and its models.</summary>
    private sealed class CheckContent : IDisposable
    {
        private readonly string _top = Path.Combine(Path.GetTempPath(), "busline-check-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Call it once per instance: File.Copy does not overwrite, so a second call would fail on
        /// the prefabs already there.
        /// </summary>
        public List<string> Check(string sceneJson)
        {
            var root = Path.Combine(_top, "content");
            var scenes = Directory.CreateDirectory(Path.Combine(root, "scenes")).FullName;
            var prefabs = Directory.CreateDirectory(Path.Combine(root, "prefabs")).FullName;
            foreach (var file in Directory.GetFiles(Path.Combine(GameBoot.ContentRoot(), "prefabs"), "*.prefab.json"))
                File.Copy(file, Path.Combine(prefabs, Path.GetFileName(file)));
            // A link spares copying the models; the recursive delete in Dispose removes the link,
            // not the folder it points to.
            Directory.CreateSymbolicLink(Path.Combine(root, "models"), Path.Combine(GameBoot.ContentRoot(), "models"));
            File.WriteAllText(Path.Combine(scenes, "build.json"), """{ "scenes": ["T"] }""");
            File.WriteAllText(Path.Combine(scenes, "T.scene.json"), sceneJson);
            return SceneChecker.CheckAll(root, GameBoot.Components());
        }

        public void Dispose()
        {
            // A folder that is still in use, or that Check never created, raises an IOException;
            // it is swallowed so that tidying up cannot fail a test.
            try { Directory.Delete(_top, recursive: true); }
            catch (IOException) { }
        }
    }
}
