using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Physics;

namespace Busline.Kit.Vehicles;

/// <summary>
/// A wheeled vehicle on a <see cref="RigidBody"/>: each wheel is a ray from its suspension mount to the ground,
/// a spring-damper holds the chassis up, and tyre friction (inside a friction circle) drives, brakes and
/// corners it. Wheels are the child objects named "Wheel…" (or the <see cref="wheels"/> list); a wheel whose
/// name starts with "WheelF" steers, the others are driven, and with <see cref="rearSteer"/> the "WheelR…" ones
/// steer the other way (how a long articulated bus's rear axle follows its trailer round a corner). Every wheel's push is worked out from the same
/// state and then applied, and the tyre pushes act part-way up towards the centre of mass, so a tall bus
/// leans in a corner instead of tipping over. Writes its signed forward speed to "BusSpeed" every fixed step
/// while <see cref="reportSpeed"/> is set.
/// </summary>
public sealed class RaycastVehicle : Component, ISceneCheck
{
    public const string SpeedKey = "BusSpeed";

    // ---- inputs ----
    /// <summary>-1 full left .. 1 full right.</summary>
    public float steerInput;
    /// <summary>-1 full reverse .. 1 full forwards.</summary>
    public float throttleInput;
    public float brakeInput;
    public float handbrakeInput;

    // ---- handling ----
    public SceneObject[] wheels = Array.Empty<SceneObject>();
    public float wheelRadius = 0.5f;
    /// <summary>Suspension travel in metres; the authored wheel position is the middle of it.</summary>
    public float suspensionTravel = 0.3f;
    /// <summary>Bounce frequency of the sprung body, in hertz.</summary>
    public float springFrequency = 1.5f;
    public float dampingRatio = 0.5f;
    /// <summary>Steering lock of the front wheels at a standstill and at top speed, in degrees.</summary>
    public float maxSteerAngle = 38f;
    public float highSpeedSteerAngle = 10f;
    /// <summary>
    /// Steering limiter: above walking pace the lock is cut so that the wheels, as pointed, ask for at most this much
    /// sideways acceleration (in g), the way a heavy bus's driver winds on less lock the faster it goes. 0 leaves
    /// the full lock at every speed.
    /// </summary>
    public float cornerLimit;
    /// <summary>Sideways tyre grip as a fraction of <see cref="grip"/> (the friction circle becomes an ellipse).</summary>
    public float sideGrip = 1f;
    /// <summary>Visual lean of the "body" child, degrees per g of sideways acceleration; the physics body does not lean.</summary>
    public float bodyLean = 6f;
    /// <summary>Largest visual lean of the "body" child, degrees.</summary>
    public float maxBodyLean = 4f;
    /// <summary>How quickly the visual lean follows the cornering, per second.</summary>
    public float bodyLeanResponse = 3f;
    /// <summary>Share of the steering angle the rear ("WheelR…") wheels take, the other way round.</summary>
    public float rearSteer;
    /// <summary>How fast the front wheels turn towards the asked angle, degrees per second.</summary>
    public float steerSpeed = 120f;
    /// <summary>Largest pull of the engine at low speed, newtons.</summary>
    public float engineForce = 42000f;
    /// <summary>Engine power in watts: above a few m/s it, not the pull, limits the push.</summary>
    public float enginePower = 180000f;
    public float topSpeed = 22f;
    public float reverseTopSpeed = 6f;
    public float brakeForce = 90000f;
    public float handbrakeForce = 50000f;
    /// <summary>Tyre friction coefficient.</summary>
    public float grip = 1.0f;
    /// <summary>Where the tyre pushes act, as a fraction of the height of the centre of mass above the road.</summary>
    public float tyreForceHeight = 0.7f;
    /// <summary>Fraction of the weight lost to rolling.</summary>
    public float rollingResistance = 0.012f;
    /// <summary>Air drag: force = airDrag × speed², newtons.</summary>
    public float airDrag = 3.5f;
    /// <summary>Anti-roll stiffness as a fraction of the spring stiffness.</summary>
    public float antiRoll = 0.6f;
    /// <summary>How far a reset lifts the vehicle, metres.</summary>
    public float resetHeight = 0.6f;
    public bool reportSpeed = true;
    private bool _speedMarked;
    public int groundLayers = ~0;

    // ---- state ----
    private RigidBody? _body;
    private PhysicsWorld? _world;
    private Wheel[] _wheels = Array.Empty<Wheel>();
    private int _driven;
    private float _wheelbase;
    private Transform? _shell;
    private Vector3 _shellRest;
    private Quaternion _shellRestRotation = Quaternion.Identity;

    /// <summary>One wheel: where it sits and how it is used, and its state in the current fixed step.</summary>
    internal struct Wheel
    {
        public Transform Transform;
        /// <summary>Middle of the suspension travel, in the vehicle's own space.</summary>
        public Vector3 Rest;
        public bool Front, Steered;
        /// <summary>Share of the steering angle it turns by (1 front, -rearSteer rear, 0 fixed).</summary>
        public float SteerShare;
        /// <summary>The wheel across the axle, for the anti-roll bar; -1 when there is none.</summary>
        public int Partner;

        public bool Grounded;
        public float Compression, Spin, Load;
        /// <summary>Where the ray met the ground and the ground's normal there (this step, when grounded).</summary>
        public Vector3 Contact, Normal;
        /// <summary>The suspension's and the tyre's impulses of this step and where they act.</summary>
        public Vector3 Lift, LiftAt, Push, PushAt;
    }

    /// <summary>The driver's controls of one step, clamped and with broken values read as 0.</summary>
    internal readonly record struct Controls(float Steer, float Throttle, float Brake, float Handbrake);

    /// <summary>The spring of one wheel's suspension, from the mass it carries.</summary>
    internal readonly record struct Spring(float Stiffness, float Damping, float RayLength);

    /// <summary>Signed speed along the vehicle's forward axis, metres per second (0 while it is kinematic).</summary>
    public float Speed => _body is { IsDestroyed: false } b && b.IsDynamic ? Vector3.Dot(b.velocity, Transform.Forward) : 0f;
    /// <summary>Current angle of the steered wheels, degrees (positive to the right).</summary>
    public float SteerAngle { get; private set; }
    public int WheelsOnGround { get; private set; }
    public int WheelCount => _wheels.Length;
    public RigidBody? Body => _body;
    public float WheelLoad(int i) => _wheels[i].Load;
    public bool WheelGrounded(int i) => _wheels[i].Grounded;
    /// <summary>Sideways acceleration of the chassis, m/s² (positive towards its right), from its turn rate and velocity.</summary>
    public float LateralAcceleration { get; private set; }
    /// <summary>Current visual lean of the "body" child, degrees (positive leans its roof to the left, out of a right turn).</summary>
    public float BodyLean { get; private set; }

    protected override void OnEnabled()
    {
        _body = Get<RigidBody>();
        _world = PhysicsWorld.Of(Engine);
        if (_wheels.Length == 0) FindWheels();
        if (_shell == null && Object.Child("body") is { } shell)
        {
            _shell = shell.Transform;
            _shellRest = _shell.LocalPosition;
            _shellRestRotation = _shell.LocalRotation;
        }
    }

    protected override void OnFirstRun()
    {
        if (_body == null) Log.Error($"RaycastVehicle on {Object.Path} has no RigidBody; it cannot drive.");
        if (_wheels.Length == 0) Log.Error($"RaycastVehicle on {Object.Path} has no wheels (children named Wheel…).");
    }

    public void Check(SceneCheckContext ctx)
    {
        // Read from the children, not from the state filled when the vehicle is switched on: a roster keeps
        // every bus but the chosen one switched off.
        if (Get<RigidBody>() == null) ctx.Report("needs a RigidBody on the same object");
        var found = WheelTransforms();
        int fronts = found.Count(w => IsFront(w.Object.Name));
        if (found.Count == 0) ctx.Report("has no wheels (children named Wheel…)");
        else if (fronts == 0 || fronts == found.Count) ctx.Report("needs steered wheels (WheelF…) and driven ones (the others)");
    }

    private static bool IsFront(string name) => name.StartsWith("WheelF", StringComparison.Ordinal);

    /// <summary>The wheels: the <see cref="wheels"/> list when it is set, else the children named "Wheel…".</summary>
    private List<Transform> WheelTransforms()
    {
        var list = new List<Transform>();
        if (wheels.Length > 0) { foreach (var w in wheels) if (w != null) list.Add(w.Transform); }
        else Collect(Transform, list);
        return list;

        static void Collect(Transform t, List<Transform> into)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.Child(i);
                if (c.Object.Name.StartsWith("Wheel", StringComparison.Ordinal)) into.Add(c);
                else Collect(c, into);
            }
        }
    }

    private void FindWheels()
    {
        var list = WheelTransforms();
        int n = list.Count;
        var wheels = new Wheel[n];
        _driven = 0;
        for (int i = 0; i < n; i++)
        {
            ref var w = ref wheels[i];
            w.Transform = list[i];
            w.Rest = Transform.InverseTransformPoint(list[i].Position);
            var name = list[i].Object.Name;
            w.Front = IsFront(name);
            w.SteerShare = w.Front ? 1f : name.StartsWith("WheelR", StringComparison.Ordinal) ? -rearSteer : 0f;
            w.Steered = w.SteerShare != 0f;
            if (!w.Front) _driven++;
            w.Compression = suspensionTravel * 0.5f;
        }
        // Wheelbase for the steering limiter: front axle to the middle of the others.
        float frontZ = 0f, rearZ = 0f;
        int fronts = 0;
        for (int i = 0; i < n; i++)
        {
            if (wheels[i].Front) { frontZ += wheels[i].Rest.Z; fronts++; }
            else rearZ += wheels[i].Rest.Z;
        }
        _wheelbase = fronts > 0 && _driven > 0 ? MathF.Abs(frontZ / fronts - rearZ / _driven) : 0f;
        // The wheel across the axle from each one (same distance along the vehicle, other side) for the anti-roll bar.
        for (int i = 0; i < n; i++)
        {
            wheels[i].Partner = -1;
            float best = float.MaxValue;
            for (int k = 0; k < n; k++)
            {
                if (k == i || MathF.Sign(wheels[k].Rest.X) == MathF.Sign(wheels[i].Rest.X)) continue;
                float d = MathF.Abs(wheels[k].Rest.Z - wheels[i].Rest.Z);
                if (d < best && d < 0.5f) { best = d; wheels[i].Partner = k; }
            }
        }
        _wheels = wheels;
    }

    // One fixed step in stages, each from this step's state: the controls, the steering, the engine's push,
    // the suspension (the tyre grip depends on the load), the anti-roll bar, the tyres, then the impulses are
    // applied together and the body's motion (lean, air drag) follows.
    protected override void OnFixedStep()
    {
        var rb = _body;
        float dt = Clock.DeltaTime;
        if (rb == null || !rb.IsAttached || rb.IsDestroyed || dt <= 0f)
        {
            Report();
            return;
        }
        var fwd = Transform.Forward;
        var up = Transform.Up;
        var right = Transform.Right;
        Report();
        if (!rb.IsDynamic || _wheels.Length == 0) return;

        var controls = ReadControls();
        if (controls.Throttle != 0f || controls.Steer != 0f) rb.Wake();
        float speed = Speed;
        SteerAngle = NextSteerAngle(SteerAngle, controls.Steer * SteerLock(speed), steerSpeed * dt);
        var spring = SpringFor(rb);
        float drive = EngineDrive(controls.Throttle, speed);

        WheelsOnGround = Suspension(_wheels, spring, up, dt, rb);
        if (antiRoll > 0f) AntiRoll(_wheels, antiRoll * spring.Stiffness);
        TyreForces(_wheels, rb, controls, drive, fwd, up, right, dt);
        ApplyForces(_wheels, rb);
        BodyMotion(rb, right, dt);
    }

    internal Controls ReadControls() => new(
        Math.Clamp(Nan0(steerInput), -1f, 1f),
        Math.Clamp(Nan0(throttleInput), -1f, 1f),
        Math.Clamp(Nan0(brakeInput), 0f, 1f),
        Math.Clamp(Nan0(handbrakeInput), 0f, 1f));

    /// <summary>Full steering lock at this speed, degrees: less at speed, and cut by the limiter when it is on.</summary>
    internal float SteerLock(float speed)
    {
        float speedShare = Math.Clamp(MathF.Abs(speed) / MathF.Max(topSpeed, 1f), 0f, 1f);
        float lockAngle = maxSteerAngle + (highSpeedSteerAngle - maxSteerAngle) * speedShare;
        if (cornerLimit > 0f && _wheelbase > 0f)
        {
            // Ackermann: a = v² tan(δ) / L, so the lock that asks for cornerLimit g at this speed.
            float v2 = MathF.Max(speed * speed, 1f);
            float limited = MathF.Atan(cornerLimit * 9.81f * _wheelbase / v2) * (180f / MathF.PI);
            lockAngle = MathF.Min(lockAngle, limited);
        }
        return lockAngle;
    }

    /// <summary>The wheels turn towards the asked angle by at most one step's worth.</summary>
    internal static float NextSteerAngle(float current, float target, float step) =>
        MathF.Abs(target - current) <= step ? target : current + MathF.CopySign(step, target - current);

    private Spring SpringFor(RigidBody rb)
    {
        float mass = 1f / MathF.Max(rb.InverseMass, 1e-9f);
        float wheelMass = mass / _wheels.Length;
        float omega = 2f * MathF.PI * springFrequency;
        float k = wheelMass * omega * omega;
        return new Spring(k, 2f * dampingRatio * MathF.Sqrt(k * wheelMass), suspensionTravel + wheelRadius);
    }

    /// <summary>Engine push for the whole vehicle: pull-limited at low speed, power-limited above, fading at the top speed.</summary>
    internal float EngineDrive(float throttle, float speed)
    {
        if (throttle > 0f) return throttle * MathF.Min(engineForce, enginePower / MathF.Max(MathF.Abs(speed), 0.5f)) * Math.Clamp((topSpeed - speed) / 2f, 0f, 1f);
        if (throttle < 0f) return throttle * engineForce * 0.6f * Math.Clamp((reverseTopSpeed + speed) / 1.5f, 0f, 1f);
        return 0f;
    }

    /// <summary>Casts each wheel's ray and works out its spring load; returns how many wheels touch the ground.</summary>
    private int Suspension(Wheel[] wheels, Spring spring, Vector3 up, float dt, RigidBody rb)
    {
        int onGround = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            var mount = Transform.TransformPoint(w.Rest) + up * (suspensionTravel * 0.5f);
            float prev = w.Compression;
            if (_world!.RayCast(mount, -up, spring.RayLength, out var hit, groundLayers, rb))
            {
                float x = spring.RayLength - hit.Distance;
                w.Compression = x;
                w.Grounded = true;
                onGround++;
                float force = spring.Stiffness * x + spring.Damping * (x - prev) / dt;
                if (x > suspensionTravel) force += 6f * spring.Stiffness * (x - suspensionTravel);   // bump stop
                w.Load = MathF.Max(force, 0f);
                w.Contact = hit.Point;
                w.Normal = hit.Normal;
            }
            else
            {
                w.Compression = 0f;
                w.Grounded = false;
                w.Load = 0f;
            }
        }
        return onGround;
    }

    /// <summary>Anti-roll bar: a wheel pressed further in than its partner across the axle carries more.</summary>
    internal static void AntiRoll(Span<Wheel> wheels, float stiffness)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            int p = wheels[i].Partner;
            if (p < 0 || !wheels[i].Grounded) continue;
            wheels[i].Load = MathF.Max(wheels[i].Load + stiffness * (wheels[i].Compression - wheels[p].Compression), 0f);
        }
    }

    /// <summary>Each grounded wheel's lift from its load and its tyre push: drive, brakes and grip within the friction ellipse.</summary>
    private void TyreForces(Wheel[] wheels, RigidBody rb, Controls controls, float drive, Vector3 fwd, Vector3 up, Vector3 right, float dt)
    {
        int n = wheels.Length;
        var com = rb.WorldCentreOfMass;
        float steerRad = SteerAngle * (MathF.PI / 180f);
        for (int i = 0; i < n; i++)
        {
            ref var w = ref wheels[i];
            w.Push = Vector3.Zero;
            w.Lift = w.Grounded ? w.Normal * (w.Load * dt) : Vector3.Zero;
            if (!w.Grounded) continue;
            var p = w.Contact;
            var normal = Vector3.Normalize(w.Lift == Vector3.Zero ? up : w.Lift);
            w.LiftAt = p;
            w.PushAt = p;
            var heading = fwd;
            if (w.Steered)
            {
                float a = steerRad * w.SteerShare;
                heading = fwd * MathF.Cos(a) + right * MathF.Sin(a);
            }
            heading -= normal * Vector3.Dot(heading, normal);
            if (heading.LengthSquared() < 1e-8f) continue;
            heading = Vector3.Normalize(heading);
            var side = Vector3.Cross(normal, heading);

            float height = Vector3.Dot(com - p, up);
            var at = p + up * (tyreForceHeight * MathF.Max(height, 0f));
            var v = rb.VelocityAt(at);
            float vLong = Vector3.Dot(v, heading);
            float vLat = Vector3.Dot(v, side);

            float jLong = 0f;
            if (!w.Front && _driven > 0) jLong += drive / _driven * dt;
            float resist = controls.Brake * brakeForce / n + rollingResistance * w.Load;
            if (!w.Front && controls.Handbrake > 0f) resist += controls.Handbrake * handbrakeForce / MathF.Max(_driven, 1);
            float stop = -vLong * EffectiveMass(rb, at, heading) / WheelsOnGround;
            jLong += Math.Clamp(stop, -resist * dt, resist * dt);

            float jLat = -vLat * EffectiveMass(rb, at, side) / WheelsOnGround;
            float limit = grip * w.Load * dt;
            if (!w.Front) limit *= 1f - 0.6f * controls.Handbrake;
            (jLong, jLat) = FrictionEllipse(jLong, jLat, limit, limit * MathF.Max(sideGrip, 0.05f));
            w.Push = heading * jLong + side * jLat;
            w.PushAt = at;
            w.Spin += vLong / MathF.Max(wheelRadius, 0.05f) * dt;
        }
    }

    /// <summary>Friction ellipse: full grip along the tyre, the side limit across; a push outside it is scaled back onto it.</summary>
    internal static (float Long, float Lat) FrictionEllipse(float jLong, float jLat, float limit, float sideLimit)
    {
        float len = limit > 0f ? MathF.Sqrt(jLong * jLong / (limit * limit) + jLat * jLat / (sideLimit * sideLimit)) : float.PositiveInfinity;
        return len > 1f ? (jLong / len, jLat / len) : (jLong, jLat);
    }

    private static void ApplyForces(Wheel[] wheels, RigidBody rb)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            if (!w.Grounded) continue;
            rb.AddForceAt(w.Lift, w.LiftAt, ForceMode.Impulse);
            if (w.Push != Vector3.Zero) rb.AddForceAt(w.Push, w.PushAt, ForceMode.Impulse);
        }
    }

    /// <summary>The chassis's sideways acceleration and the shell's lean that follows it, then the air drag.</summary>
    private void BodyMotion(RigidBody rb, Vector3 right, float dt)
    {
        var vel = rb.velocity;
        // Sideways acceleration felt by the chassis (the turn's share: ω × v), for the visual lean.
        LateralAcceleration = WheelsOnGround > 0 ? Vector3.Dot(Vector3.Cross(rb.angularVelocity, vel), right) : 0f;
        float leanTarget = Math.Clamp(bodyLean * LateralAcceleration / 9.81f, -maxBodyLean, maxBodyLean);
        BodyLean += (leanTarget - BodyLean) * MathF.Min(bodyLeanResponse * dt, 1f);
        float sp = vel.Length();
        if (sp > 0.01f && airDrag > 0f) rb.AddForce(-vel * (airDrag * sp), ForceMode.Force);
    }

    private static float EffectiveMass(RigidBody rb, Vector3 point, Vector3 dir)
    {
        var r = point - rb.WorldCentreOfMass;
        var rxd = Vector3.Cross(r, dir);
        float inv = rb.InverseMass + Vector3.Dot(dir, Vector3.Cross(rb.ApplyInverseInertia(rxd), r));
        return inv > 1e-12f ? 1f / inv : 0f;
    }

    private static float Nan0(float v) => float.IsFinite(v) ? v : 0f;

    private void Report()
    {
        if (!reportSpeed) return;
        // Written every step: its changes alone must not save the file. Marked here, where it is written, as
        // a roster turns reporting on for the bus it picks after that bus was enabled.
        if (!_speedMarked) { Prefs.MarkFrequent(SpeedKey); _speedMarked = true; }
        Prefs.SetFloat(SpeedKey, Speed);
    }

    /// <summary>Wheels follow the suspension, spin with the road and turn with the steering.</summary>
    protected override void OnAfterFrame()
    {
        if (_shell is { } shell && !shell.Object.IsDestroyed)
        {
            // Lean the shell about a line along the vehicle at axle height; the collider keeps its place on the body.
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, BodyLean * (MathF.PI / 180f));
            var pivot = new Vector3(0f, wheelRadius, 0f);
            shell.LocalPosition = pivot + Vector3.Transform(_shellRest - pivot, lean);
            shell.LocalRotation = lean * _shellRestRotation;
        }
        for (int i = 0; i < _wheels.Length; i++)
        {
            ref var wheel = ref _wheels[i];
            var w = wheel.Transform;
            if (w.Object.IsDestroyed) continue;
            float drop = suspensionTravel * 0.5f - wheel.Compression;
            var local = wheel.Rest - Vector3Axes.Up * drop;
            var parent = w.Parent;
            w.LocalPosition = parent == null || parent == Transform ? local : parent.InverseTransformPoint(Transform.TransformPoint(local));
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheel.Spin % (2f * MathF.PI));
            w.LocalRotation = wheel.Steered ? Quaternion.CreateFromAxisAngle(Vector3Axes.Up, SteerAngle * wheel.SteerShare * (MathF.PI / 180f)) * spin : spin;
        }
    }

    /// <summary>Puts the vehicle back on its wheels: upright, heading kept, lifted a little, standing still.</summary>
    public void ResetVehicle()
    {
        var f = Transform.Forward;
        float heading = MathF.Atan2(f.X, f.Z);
        if (MathF.Abs(f.X) + MathF.Abs(f.Z) < 1e-4f)
        {
            // Pointing straight up or down: take the heading from the roof instead.
            var u = Transform.Up;
            heading = MathF.Atan2(-u.X * MathF.Sign(f.Y), -u.Z * MathF.Sign(f.Y));
        }
        Transform.SetPositionAndRotation(Transform.Position + Vector3Axes.Up * resetHeight, Quaternion.CreateFromAxisAngle(Vector3Axes.Up, heading));
        SteerAngle = 0f;
        BodyLean = 0f;
        LateralAcceleration = 0f;
        for (int i = 0; i < _wheels.Length; i++) _wheels[i].Compression = suspensionTravel * 0.5f;
        if (_body != null)
        {
            _body.velocity = Vector3.Zero;
            _body.angularVelocity = Vector3.Zero;
        }
    }
}
