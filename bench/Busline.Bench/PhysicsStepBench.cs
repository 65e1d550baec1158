/*
 * Measures a physics frame in a scene that keeps moving, once for each combination of the two
 * parameters. Setup loads the scene that Build describes, applies the parameters, sets the bus
 * inputs and runs 300 frames before measuring. FixedStep then advances that same world, so bodies
 * go on from where the last call left them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Kit.Vehicles;

namespace Busline.Bench;

/// <summary>
/// One frame holding exactly one fixed step: a 12 t bus driving a circle on four ray-cast wheels, 300 static
/// boxes (kerbs and buildings) and 20 dynamic bodies, with and without sleeping allowed.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class PhysicsStepBench
{
    private HeadlessHost _host = null!;

    /// <summary>
    /// BenchmarkDotNet fills both parameter fields before it calls Setup, and two values each make
    /// four separate runs.
    /// </summary>
    [Params(true, false)]
    public bool AllowSleep;

    [Params(true, false)]
    public bool ReportSpeed;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.ForCode(("Bench", Build));
        _host.FrameTime = 0.02f;
        _host.Load("Bench");
        // Set after the load, because the world is reached through the running engine, and before
        // the 300 frames, so that bodies settle under the setting being measured.
        PhysicsWorld.Of(_host.Engine).AllowSleep = AllowSleep;
        var bus = _host.Find("Bus").Get<RaycastVehicle>()!;
        bus.throttleInput = 0.5f;
        bus.steerInput = 0.6f;
        bus.reportSpeed = ReportSpeed;
        _host.Step(300);   // everything settled and the bus going round
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FixedStep() => _host.Step();

    private static void Build(Scene s)
    {
        var ground = s.Create("Ground");
        // Half the box's height of 1 below zero, which puts the surface of the ground at y = 0.
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().size = new Vector3(600, 1, 600);
        // 299 boxes and the ground make up the 300 static ones.
        for (int i = 0; i < 299; i++)
        {
            var b = s.Create("Static" + i);
            // The radius runs from 45 to 45 + 29 * 4 = 161 and starts over every 30 boxes. That
            // leaves the middle free for the bus and stays on the ground, which reaches 300 from
            // the centre.
            float angle = i * 0.37f, radius = 45f + (i % 30) * 4f;
            b.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * radius, 1f, MathF.Sin(angle) * radius);
            b.Transform.LocalEulerAngles = new Vector3(0, i * 13f, 0);
            b.Add<BoxCollider>().size = new Vector3(2f + i % 3, 2f, 2f + i % 5);
        }
        for (int i = 0; i < 20; i++)
        {
            var d = s.Create("Dynamic" + i);
            // Four layers of five: i = 7 gives column 2 and layer 1, so x = -25 and y = 1.6.
            d.Transform.LocalPosition = new Vector3(-30f + (i % 5) * 2.5f, 0.5f + (i / 5) * 1.1f, 30f);
            if (i % 2 == 0) d.Add<SphereCollider>().radius = 0.5f;
            else d.Add<BoxCollider>();
            d.Add<RigidBody>().mass = 20f;
        }
        var bus = new SceneObject("Bus");
        bus.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var rb = bus.Add<RigidBody>();
        rb.mass = 12000f;
        rb.centreOfMass = new Vector3(0, 1.05f, 0);
        rb.angularDrag = 0.5f;
        bus.Add<RaycastVehicle>();
        var body = new SceneObject("body");
        body.Transform.SetParent(bus.Transform, keepWorld: false);
        body.Add<BoxCollider>().size = new Vector3(2.55f, 2.9f, 12f);
        body.Transform.LocalPosition = new Vector3(0, 2f, 0);
        foreach (var (name, x, z) in new[] { ("WheelFL", -1f, 3.6f), ("WheelFR", 1f, 3.6f), ("WheelRL", -1f, -2.4f), ("WheelRR", 1f, -2.4f) })
        {
            var w = new SceneObject(name);
            w.Transform.SetParent(bus.Transform, keepWorld: false);
            w.Transform.LocalPosition = new Vector3(x, 0.5f, z);
        }
        // The bus joins the scene only here, once its rigid body, vehicle, collider child and four
        // wheel children are all in place.
        s.Add(bus);
    }
}
