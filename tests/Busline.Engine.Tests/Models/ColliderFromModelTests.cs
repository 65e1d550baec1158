using System.Numerics;
using Busline.Engine.Data;
using Busline.Engine.Physics;
using Busline.Engine.Tests.Data;

namespace Busline.Engine.Tests.Models;

public class ColliderFromModelTests
{
    // A 4 x 3 x 6 m house whose file puts it 1 m along the file's +X (the game's -X) and 1.5 m up.
    private static Busline.TestSupport.TempContent House(string scene)
    {
        var content = EngineContent.New("T").Scene("T", scene);
        var glb = new TinyGlb();
        glb.Node("House", new Vector3(1, 1.5f, 0), new Vector3(2, 1.5f, 3));
        glb.Write(Path.Combine(content.Root, "models", "House.glb"));
        return content;
    }

    [Fact]
    public void The_walls_take_the_models_bounds_and_stop_a_ray_where_the_model_is_drawn()
    {
        // The house is drawn at twice its size, 10 m out; its walls sit on a child 1 m along the house's X.
        using var content = House("""
            { "objects": [ { "name": "House", "position": [10, 0, 0], "scale": [2, 2, 2],
              "components": [ { "type": "MeshRenderer", "shape": "Model", "model": "House.glb" } ],
              "children": [ { "name": "Walls", "position": [1, 0, 0],
                "components": [ { "type": "BoxCollider" }, { "type": "ColliderFromModel" } ] } ] } ] }
            """);
        using var host = content.Host();
        Assert.True(host.Engine.LoadNow("T"), string.Join("\n", host.LogLines.Lines));
        host.Step();
        var box = host.Engine.FindObject("Walls")!.Get<BoxCollider>()!;
        AssertNear(new Vector3(4, 3, 6), box.size);
        // Game space centre of the house (-1, 1.5, 0) in the house's frame, seen from the walls 1 m along X.
        AssertNear(new Vector3(-2, 1.5f, 0), box.center);

        // In the world the house spans x = 10 + 2 * (-3 .. 1) = 4 .. 12: a ray from the east stops at 12.
        Assert.True(PhysicsWorld.Of(host.Engine).RayCast(new Vector3(30, 2, 0), -Vector3.UnitX, 100, out var hit));
        Assert.Equal(12f, hit.Point.X, 2);
    }

    [Fact]
    public void Without_a_box_or_a_readable_model_the_check_says_so()
    {
        using var content = House("""
            { "objects": [
              { "name": "NoBox", "components": [ { "type": "MeshRenderer", "shape": "Model", "model": "House.glb" }, { "type": "ColliderFromModel" } ] },
              { "name": "NoFile", "components": [ { "type": "MeshRenderer", "shape": "Model", "model": "Gone.glb" }, { "type": "BoxCollider" }, { "type": "ColliderFromModel" } ] } ] }
            """);
        var problems = SceneChecker.CheckAll(content.Root, EngineContent.Types());
        Assert.Contains(problems, p => p.StartsWith("T: /NoBox (ColliderFromModel): ColliderFromModel needs a BoxCollider on its object"));
        Assert.Contains(problems, p => p.StartsWith("T: /NoFile (ColliderFromModel): ColliderFromModel cannot read the bounds of model Gone.glb"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
