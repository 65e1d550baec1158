using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Kit.Vehicles;
using Busline.TestSupport;

namespace Busline.Kit.Tests;

/// <summary>A flat test ground with a 12 t bus on it, built in code; one frame is one fixed step.</summary>
internal static class KitFixture
{
    public static HeadlessHost Host(Action<Scene> build) => CodeScenes.PhysicsHost("Kit", build);

    public static void Ground(Scene s) => CodeScenes.Ground(s, 4000f);

    public static SceneObject Bus(Scene s, Vector3 at, float yaw = 0f, float mass = 12000f)
    {
        var bus = new SceneObject("Bus") { Tag = "Player" };
        bus.Transform.LocalPosition = at;
        bus.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var rb = bus.Add<RigidBody>();
        rb.mass = mass;
        rb.centreOfMass = new Vector3(0, 1.1f, 0);
        rb.angularDrag = 0.5f;
        bus.Add<RaycastVehicle>();
        var body = Child(bus, "body", new Vector3(0, 1.9f, 0.25f));
        // Centred at 1.9 and 2.6 high, the box spans 0.6 to 3.2 m, which keeps it clear of the
        // ground under a level bus.
        body.Add<BoxCollider>().size = new Vector3(2.5f, 2.6f, 11f);
        foreach (var (name, x, z) in new[] { ("WheelFL", -1.1f, 3.6f), ("WheelFR", 1.1f, 3.6f), ("WheelRL", -1.1f, -2.6f), ("WheelRR", 1.1f, -2.6f) })
            Child(bus, name, new Vector3(x, 0.5f, z));
        // Added last, so the bus enters the scene with its body and wheels already attached.
        s.Add(bus);
        return bus;
    }

    public static SceneObject Child(SceneObject parent, string name, Vector3 at) => CodeScenes.Child(parent, name, at);

    /// <summary>Roll of the bus in degrees: the tilt of its right axis out of the level.</summary>
    public static float Roll(SceneObject bus) => MathF.Asin(Math.Clamp(bus.Transform.Right.Y, -1f, 1f)) * 180f / MathF.PI;
    /// <summary>
    /// Positive when the nose points down. The clamp keeps a rounding error just past 1 from
    /// turning Asin into NaN.
    /// </summary>
    public static float Pitch(SceneObject bus) => MathF.Asin(Math.Clamp(-bus.Transform.Forward.Y, -1f, 1f)) * 180f / MathF.PI;
}
