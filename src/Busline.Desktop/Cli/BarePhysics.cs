using System.Numerics;
using Busline.Engine.Core;
using Busline.Kit.Vehicles;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using EngineBody = Busline.Engine.Physics.RigidBody;
using EngineBox = Busline.Engine.Physics.BoxCollider;
using JBody = Jitter2.Dynamics.RigidBody;
using MotionType = Jitter2.Dynamics.MotionType;

namespace Busline.Desktop.Cli;

/// <summary>
/// The bench's physics floor: the box colliders of a loaded scene copied into a solver world of their own
/// and stepped with nothing of ours around it (single-threaded, deterministic, the game's fixed step and
/// frame accumulator). A body with wheels casts one ray per wheel each step and is pushed by a spring, a
/// drive and a side grip at each wheel, about what our vehicle does, so the solver and the tree see the
/// same work. What the game spends above this is the cost of our own layer.
/// </summary>
public sealed class BarePhysics : IDisposable
{
    private sealed class Car
    {
        public required JBody Body;
        public required Vector3[] Rest;      // wheel mounts from the body's centre, in its own space
        public required bool[] Front;
        public required float[] Compression;
        public float Throttle, Steer, Spring, Damper, Travel, RayLength, Drive;
    }

    private readonly World _world;
    private readonly List<Car> _cars = new();
    private readonly Dictionary<EngineBody, (JBody Body, Vector3 CentreOfMass)> _bodies = new();
    private readonly DynamicTree.RayCastFilterPre _filter;
    private JBody? _ignore;
    private readonly float _step;
    private double _accumulator;

    public int StillBoxes { get; private set; }
    public int MovingBodies { get; private set; }
    public int Wheels { get; private set; }
    public int CarCount => _cars.Count;
    /// <summary>Where a car's body is (its centre of mass).</summary>
    public Vector3 CarPosition(int i) => _cars[i].Body.Position;
    /// <summary>Where the copy of a rigid body has its object's origin now.</summary>
    public bool TryPose(EngineBody rb, out Vector3 position, out Quaternion rotation)
    {
        if (!_bodies.TryGetValue(rb, out var b))
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }
        rotation = b.Body.Orientation;
        position = (Vector3)b.Body.Position - Vector3.Transform(b.CentreOfMass, rotation);
        return true;
    }

    /// <summary>Colliders of other shapes, left out of the copy.</summary>
    public int Skipped { get; private set; }

    private BarePhysics(float step, Vector3 gravity)
    {
        _step = step;
        _world = new World { SolveMode = SolveMode.Deterministic, Gravity = gravity };
        _filter = proxy => proxy is not RigidBodyShape s || s.RigidBody != _ignore;
    }

    /// <summary>A copy of the box colliders and rigid bodies of the engine's running scene.</summary>
    public static BarePhysics FromScene(GameEngine engine)
    {
        var floor = new BarePhysics(engine.Clock.FixedStep, new Vector3(0f, -9.81f, 0f));
        var boxes = engine.FindAllOfType<EngineBox>();
        var bodies = new Dictionary<EngineBody, JBody>();
        foreach (var rb in engine.FindAllOfType<EngineBody>())
        {
            if (!rb.IsActiveAndEnabled) continue;
            var t = rb.Transform;
            var b = floor._world.CreateRigidBody();
            b.Position = t.Position + Vector3.Transform(rb.centreOfMass, t.Rotation);
            b.Orientation = t.Rotation;
            bodies[rb] = b;
        }
        foreach (var c in boxes)
        {
            if (!c.IsActiveAndEnabled || c.isTrigger) continue;
            var t = c.Transform;
            var owner = c.Object.FindInParents<EngineBody>();
            var scale = Vector3.Abs(c.size * t.WorldScale);
            RigidBodyShape shape = new BoxShape(MathF.Max(scale.X, 1e-3f), MathF.Max(scale.Y, 1e-3f), MathF.Max(scale.Z, 1e-3f));
            var centre = t.Position + Vector3.Transform(c.center * t.WorldScale, t.Rotation);
            if (owner != null && bodies.TryGetValue(owner, out var body))
            {
                var inv = Quaternion.Inverse((Quaternion)body.Orientation);
                var offset = Vector3.Transform(centre - (Vector3)body.Position, inv);
                var turn = inv * t.Rotation;
                shape = new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(turn));
                body.AddShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
                continue;
            }
            var still = floor._world.CreateRigidBody();
            still.Position = centre;
            still.Orientation = t.Rotation;
            still.AddShape(shape);
            still.MotionType = MotionType.Static;
            floor.StillBoxes++;
        }
        foreach (var c in engine.FindAllOfType<Busline.Engine.Physics.Collider>())
            if (c is not EngineBox && c.IsActiveAndEnabled && !c.isTrigger) floor.Skipped++;
        foreach (var (rb, b) in bodies)
        {
            b.SetMassInertia(float.IsFinite(rb.mass) && rb.mass > 0f ? rb.mass : 1f);
            floor._bodies[rb] = (b, rb.centreOfMass);
            floor.MovingBodies++;
            var v = rb.Object.Get<RaycastVehicle>();
            if (v != null) floor.AddCar(v, rb, b);
        }
        return floor;
    }

    private void AddCar(RaycastVehicle v, EngineBody rb, JBody b)
    {
        var wheels = new List<Transform>();
        foreach (var child in v.Transform.Children)
            if (child.Object.Name.StartsWith("Wheel", StringComparison.Ordinal)) wheels.Add(child);
        if (wheels.Count == 0) return;
        float wheelMass = b.Mass / wheels.Count, omega = 2f * MathF.PI * v.springFrequency;
        float k = wheelMass * omega * omega;
        var car = new Car
        {
            Body = b,
            Rest = wheels.Select(w => v.Transform.InverseTransformPoint(w.Position) - rb.centreOfMass).ToArray(),
            Front = wheels.Select(w => w.Object.Name.StartsWith("WheelF", StringComparison.Ordinal)).ToArray(),
            Compression = new float[wheels.Count],
            Throttle = v.throttleInput, Steer = v.steerInput, Spring = k, Damper = 2f * v.dampingRatio * MathF.Sqrt(k * wheelMass),
            Travel = v.suspensionTravel, RayLength = v.suspensionTravel + v.wheelRadius, Drive = v.engineForce,
        };
        Wheels += wheels.Count;
        _cars.Add(car);
    }

    /// <summary>One frame: the fixed steps the game's clock would run for it.</summary>
    public void Frame(float seconds)
    {
        _accumulator += seconds;
        while (_accumulator >= _step - 1e-9)
        {
            _accumulator -= _step;
            Step(_step);
        }
    }

    private void Step(float dt)
    {
        foreach (var car in _cars) PushCar(car, dt);
        _world.Step(dt, multiThread: false);
    }

    private void PushCar(Car car, float dt)
    {
        var b = car.Body;
        var rot = (Quaternion)b.Orientation;
        var up = Vector3.Transform(Vector3Axes.Up, rot);
        var fwd = Vector3.Transform(Vector3Axes.Forward, rot);
        var pos = (Vector3)b.Position;
        float share = b.Mass / car.Rest.Length;
        _ignore = b;
        for (int i = 0; i < car.Rest.Length; i++)
        {
            var mount = pos + Vector3.Transform(car.Rest[i], rot) + up * (car.Travel * 0.5f);
            if (!_world.DynamicTree.RayCast(mount, -up, car.RayLength, _filter, null, out _, out _, out var lambda))
            {
                car.Compression[i] = 0f;
                continue;
            }
            float x = car.RayLength - lambda;
            float load = MathF.Max(car.Spring * x + car.Damper * (x - car.Compression[i]) / dt, 0f);
            car.Compression[i] = x;
            var contact = mount - up * lambda;
            // the wheel's own heading: the front ones turned by the steering
            var heading = car.Front[i] ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, car.Steer * 0.5f)) : fwd;
            var side = Vector3.Cross(up, heading);
            var arm = contact - pos;
            var at = (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, arm);
            var grip = -side * (Vector3.Dot(at, side) * share / dt * 0.5f);
            float gripLimit = load * 0.9f;
            if (grip.Length() > gripLimit) grip = Vector3.Normalize(grip) * gripLimit;
            var drive = car.Front[i] ? Vector3.Zero : heading * (car.Throttle * car.Drive / (car.Rest.Length / 2f) * Math.Clamp((22f - Vector3.Dot((Vector3)b.Velocity, fwd)) / 2f, 0f, 1f));
            JVector force = up * load + grip + drive, at3 = contact;
            b.AddForce(force, at3);
        }
        _ignore = null;
    }

    public void Dispose() => _world.Dispose();
}
