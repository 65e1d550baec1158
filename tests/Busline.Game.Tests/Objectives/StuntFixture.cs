using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.Objectives;
using Busline.Kit.Vehicles;
using Busline.Game.Tests.Vehicle;

namespace Busline.Game.Tests.Objectives;

/// <summary>
/// A small stunt course built in code: one bus with its stunt gear on flat ground, and helpers to stand balls,
/// barriers and volumes in its way. The bus faces +Z from the origin.
/// </summary>
internal static class StuntFixture
{
    public const int LooseLayer = 5;

    public static HeadlessHost Course(Action<Scene, SceneObject> build)
    {
        return VehicleFixture.Level(1, s =>
        {
            var bus = s.FindPath("/Cars/Bus1")!;
            bus.Get<RaycastVehicle>()!.groundLayers = ~(1 << LooseLayer);
            var gear = VehicleFixture.Child(bus, "StuntGear", Vector3.Zero);
            gear.Add<StuntGear>();
            gear.Add<BoxCollider>();
            build(s, gear);
        }, selectedBus: 1);
    }

    public static SceneObject Ball(Scene s, string name, Vector3 at)
    {
        var ball = s.Create(name);
        ball.Tag = StuntNames.FootballTag;
        ball.Transform.LocalPosition = at;
        var rb = ball.Add<RigidBody>();
        rb.mass = 0.45f;
        rb.isKinematic = true;
        var solid = ball.Add<SphereCollider>();
        solid.radius = 0.6f;
        solid.layer = LooseLayer;
        var trigger = ball.Add<SphereCollider>();
        trigger.radius = 0.8f;
        trigger.isTrigger = true;
        return ball;
    }

    public static SceneObject Barrier(Scene s, string name, Vector3 at)
    {
        var barrier = s.Create(name);
        barrier.Tag = StuntNames.BarrierTag;
        barrier.Transform.LocalPosition = at;
        var rb = barrier.Add<RigidBody>();
        rb.mass = 40f;
        rb.isKinematic = true;
        var solid = barrier.Add<BoxCollider>();
        solid.size = new Vector3(2f, 1f, 0.3f);
        solid.layer = LooseLayer;
        var trigger = barrier.Add<BoxCollider>();
        trigger.size = new Vector3(2.3f, 1.3f, 0.7f);
        trigger.isTrigger = true;
        return barrier;
    }

    public static SceneObject Volume(Scene s, string name, string tag, Vector3 at, Vector3 size)
    {
        var v = s.Create(name);
        v.Tag = tag;
        v.Transform.LocalPosition = at;
        var box = v.Add<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return v;
    }

    public static RaycastVehicle Bus(this HeadlessHost host) => host.Vehicle(1);

    /// <summary>Holds the accelerator (through the shared input) and steps until the bus passes z or the frames run out.</summary>
    public static void DriveTo(this HeadlessHost host, float z, int maxFrames = 1500, float race = 1f)
    {
        var bus = host.Bus();
        host.SharedInput().SetRaceInput(race);
        host.StepUntil(() => bus.Transform.Position.Z > z, maxFrames);
        host.SharedInput().SetRaceInput(0f);
    }
}
