/*
 * Builds a small driving scene in code and hands tests a host that has already run one frame.
 * Level puts the buses under a tagged parent, then adds a camera and one object holding both the
 * manager and the shared input, and loads the scene. Bus and Child make the object tree whose
 * names and child order the tests look up. The extension methods at the end find the same objects
 * again by path, so renaming an object here breaks those lookups.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.Foundation;
using Busline.Game.Vehicle;
using Busline.Kit.Cameras;
using Busline.Kit.Vehicles;
using Busline.TestSupport;

namespace Busline.Game.Tests.Vehicle;

/// <summary>Level-like scenes built in code: "Cars" with buses, a manager with the shared input, a camera.</summary>
internal static class VehicleFixture
{
    /// <summary>
    /// The extra callback runs last in the scene builder, before the first frame, so it can hide
    /// buses, add children or change tags that the manager then meets at start. A null selectedBus
    /// leaves the preference unwritten.
    /// </summary>
    public static HeadlessHost Level(int buses, Action<Scene>? extra = null, int? selectedBus = null, bool ground = true)
    {
        var host = HeadlessHost.ForCode(("Level", s =>
        {
            if (ground) CodeScenes.Ground(s, 2000f);
            var cars = s.Create("Cars");
            cars.Tag = "Cars";
            for (int i = 0; i < buses; i++) Bus(cars, "Bus" + (i + 1), new Vector3(i * 6f, 0.2f, 0));
            s.Create("Main Camera").Add<FollowCamera>();
            var manager = s.Create("VehicleManager");
            manager.Add<VehicleStandardInput>();
            manager.Add<VehicleManager>().cameraController = s.FindPath("/Main Camera")!.Get<FollowCamera>();
            extra?.Invoke(s);
        }));
        // The choice is stored before Load because the manager picks its bus while the level
        // starts.
        if (selectedBus is { } n) host.Prefs.SetInt(PrefKeys.SelectedBus, n);
        host.FrameTime = 0.02f;
        host.Load("Level");
        host.Step();
        return host;
    }

    public static SceneObject Bus(SceneObject parent, string name, Vector3 at)
    {
        var bus = new SceneObject(name) { Tag = "Player" };
        bus.Transform.SetParent(parent.Transform, keepWorld: false);
        bus.Transform.LocalPosition = at;
        var rb = bus.Add<RigidBody>();
        rb.mass = 12000f;
        rb.centreOfMass = new Vector3(0, 1.1f, 0);
        bus.Add<RaycastVehicle>();
        bus.Add<VehicleStandardInput>();   // its own input, which the shared one replaces
        var body = Child(bus, "body", new Vector3(0, 1.9f, 0));
        body.Add<BoxCollider>().size = new Vector3(2.5f, 2.6f, 11f);
        // Offsets count from the body, so the flare sits on the rear face of the 11 m box (z
        // -5.5), and its child, 2 m to the right, lands at x = 1. Both start off, so a lit flare
        // in a test was switched on by the running code.
        var flare = Child(body, "BackLightFlare", new Vector3(-1f, -0.5f, -5.5f));
        flare.Add<LensFlare>().Enabled = false;
        Child(flare, "Right", new Vector3(2f, 0, 0)).Add<LensFlare>().Enabled = false;
        foreach (var (w, x, z) in new[] { ("WheelFL", -1.1f, 3.5f), ("WheelFR", 1.1f, 3.5f), ("WheelRL", -1.1f, -2.7f), ("WheelRR", 1.1f, -2.7f) })
            Child(bus, w, new Vector3(x, 0.5f, z));
        return bus;
    }

    public static SceneObject Child(SceneObject parent, string name, Vector3 at) => CodeScenes.Child(parent, name, at);

    /// <summary>
    /// Bus numbers start at 1, as in the object names; the manager's array index is one less.
    /// </summary>
    public static RaycastVehicle Vehicle(this HeadlessHost host, int busNumber) => host.Find("/Cars/Bus" + busNumber).Get<RaycastVehicle>()!;
    public static VehicleManager Manager(this HeadlessHost host) => host.Find("VehicleManager").Get<VehicleManager>()!;
    public static VehicleStandardInput SharedInput(this HeadlessHost host) => host.Find("VehicleManager").Get<VehicleStandardInput>()!;
}
