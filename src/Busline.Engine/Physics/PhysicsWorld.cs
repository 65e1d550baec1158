using System.Numerics;
using Busline.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Busline.Engine.Physics;

/// <summary>
/// The physics of one engine, over the Jitter2 solver, single-threaded in its deterministic mode so the same
/// inputs give the same motion to the bit. Created by the first physics component of an engine. Each fixed
/// step: bodies whose transforms code moved are teleported, pending forces are applied, the solver steps,
/// moving bodies write their pose back, triggers are tested against everything that is not static scenery,
/// and new contacts are noted; <see cref="DispatchEvents"/> then delivers the trigger and collision events.
/// A trigger or contact whose collider is switched off or destroyed is forgotten without a leave event.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem, IDisposable, ITransformWatcher
{
    private readonly GameEngine _engine;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    // Only these are looked at every step; still scenery is heard of through its transform when code moves it.
    private readonly List<PhysicsBody> _moving = new();
    private readonly Dictionary<Transform, List<PhysicsBody>> _still = new();
    private readonly List<PhysicsBody> _stirred = new();
    private long _sequence;
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ulong, Collider> _shapeOwner = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly List<PhysicsEvent> _dispatching = new();
    private HashSet<ArbiterKey> _contactsBefore = new(), _contactsNow = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _rayMask;
    private RigidBody? _rayIgnore;
    private bool _disposed;
    private float _lastDt = Timing.Clock.DefaultFixedStep;

    private PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.DynamicTree.Filter = MayTouch;
        _rayFilter = RayFilter;
    }

    /// <summary>
    /// Which two shapes the solver's tree keeps as a pair to test for contact: never two of one body, and never
    /// two pieces of still scenery, which cannot touch. Without the second rule every piece standing on the
    /// ground is paired with it as the level loads (20,000 pairs for 20,000 pieces), and the tree sweeps them out
    /// again over the next seconds, shrinking its pair table as it goes. Scenery that code starts to move is
    /// carried along from then on, and the tree pairs it again as it moves.
    /// </summary>
    private static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        JBody? ba = sa.RigidBody, bb = sb.RigidBody;
        if (ba == null || bb == null) return true;
        return ba != bb && (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static);
    }

    /// <summary>The physics world of an engine, made on first use.</summary>
    public static PhysicsWorld Of(GameEngine engine)
    {
        var w = engine.System<PhysicsWorld>();
        if (w != null) return w;
        w = new PhysicsWorld(engine);
        engine.AddSystem(w);
        return w;
    }

    public Vector3 Gravity { get => _world.Gravity; set => _world.Gravity = value; }
    public int BodyCount => _bodies.Count;
    /// <summary>How many bodies a step looks at: rigid bodies and scenery that code has moved.</summary>
    public int MovingCount => _moving.Count;
    public int TriggerCount => _triggers.Count;
    /// <summary>Solver iterations (velocity, relaxation).</summary>
    public (int Solver, int Relaxation) SolverIterations { get => _world.SolverIterations; set => _world.SolverIterations = value; }
    public int Substeps { get => _world.SubstepCount; set => _world.SubstepCount = value; }
    /// <summary>Bodies at rest fall asleep and cost nothing until something wakes them (on by default).</summary>
    public bool AllowSleep { get => _world.AllowDeactivation; set => _world.AllowDeactivation = value; }

    // ---- bodies and colliders ----------------------------------------------------------------------

    internal void AddRigidBody(RigidBody rb)
    {
        if (_disposed || rb.Body != null) return;
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        var pb = new PhysicsBody(body, rb.Object, rb) { LocalOrigin = rb.centreOfMass };
        PlaceBody(pb);
        body.Friction = Math.Clamp(rb.friction, 0f, 1f);
        body.Restitution = Math.Clamp(rb.restitution, 0f, 1f);
        rb.Body = pb;
        rb.World = this;
        pb.Index = _bodies.Count;
        pb.Sequence = _sequence++;
        _bodies.Add(pb);
        AddMoving(pb);

        // Colliders already alive in this body's part of the tree move over from whatever held them.
        var found = new List<Collider>();
        rb.Object.FindAllInChildren(found);
        foreach (var c in found)
        {
            if (!c.IsActiveAndEnabled || c.World == null) continue;
            if (c.Object.FindInParents<RigidBody>() != rb) continue;
            RemoveCollider(c);
            AddCollider(c, refreshMass: false);
        }
        RefreshMass(pb);
        ApplySettings(rb, stopMotion: false);
        rb.TakePendingVelocity();
        pb.SeenVersion = t.Version;
    }

    internal void RemoveRigidBody(RigidBody rb)
    {
        var pb = rb.Body;
        if (pb == null) return;
        // A copy, because RemoveCollider takes each collider out of pb.Colliders.
        var moving = new List<Collider>(pb.Colliders);
        foreach (var c in moving) RemoveCollider(c);
        // Cleared before the colliders are added again below, so that AddCollider sees no live
        // owner and gives them static bodies.
        rb.Body = null;
        rb.World = null;
        rb.ForceSum = rb.TorqueSum = Vector3.Zero;
        DropBody(pb);
        // Colliders that stay on (the rigid body alone was switched off) become static scenery; not while
        // their object or scene is on its way out anyway.
        foreach (var c in moving)
            if (c.IsActiveAndEnabled && !c.Object.IsDestroyed && !c.Object.DestroyQueued && c.Object.Scene is { IsLive: true } && c.Object.ActiveInHierarchy)
                AddCollider(c);
        // Triggers are not listed in pb.Colliders, so they stay registered and only lose their
        // owner here.
        foreach (var t in _triggers) if (t.TriggerOwner == rb) t.TriggerOwner = null;
    }

    internal void AddCollider(Collider c) => AddCollider(c, refreshMass: true);

    private void AddCollider(Collider c, bool refreshMass)
    {
        if (_disposed || c.World != null) return;
        var owner = c.Object.FindInParents<RigidBody>();
        if (owner is { Body: null }) owner = null;   // a switched-off rigid body holds nothing
        c.World = this;
        var scale = c.Object.Transform.WorldScale;
        if (c.isTrigger)
        {
            c.TriggerShape = c.BuildTriggerShape(scale);
            c.TriggerOwner = owner;
            c.Inside.Clear();
            _triggers.Add(c);
            return;
        }

        PhysicsBody pb;
        if (owner != null) pb = owner.Body!;
        else
        {
            var body = _world.CreateRigidBody();
            // still before its shapes go in, so the tree never pairs it with the scenery around it
            body.MotionType = MotionType.Static;
            pb = new PhysicsBody(body, c.Object, null);
            PlaceBody(pb);
            body.Friction = Math.Clamp(c.friction, 0f, 1f);
            pb.Index = _bodies.Count;
            pb.Sequence = _sequence++;
            _bodies.Add(pb);
            Watch(pb);
        }

        c.Shapes.Clear();
        c.BuildShapes(c.Shapes, scale, solidBody: owner != null);
        // Shape pose relative to the body origin.
        var bodyPos = (Vector3)pb.Body.Position;
        var bodyRot = (Quaternion)pb.Body.Orientation;
        var inv = Quaternion.Inverse(bodyRot);
        var ct = c.Object.Transform;
        var shapeCentre = ct.Position + Vector3.Transform(c.center * scale, ct.Rotation);
        var offset = Vector3.Transform(shapeCentre - bodyPos, inv);
        var turn = inv * ct.Rotation;
        bool placed = offset.LengthSquared() > 1e-10f || MathF.Abs(turn.W) < 0.999999f;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            if (placed) c.Shapes[i] = s = new TransformedShape(s, offset, JMatrix.CreateFromQuaternion(turn));
            pb.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwner[s.ShapeId] = c;
        }
        c.Body = pb;
        pb.Colliders.Add(c);
        if (owner == null) pb.Body.MotionType = MotionType.Static;
        else if (refreshMass) RefreshMass(pb);
        pb.SeenVersion = pb.Object.Transform.Version;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        c.World = null;
        ForgetInTriggers(c);
        // TriggerShape is checked as well, so a collider registered as a trigger leaves by this
        // path even if isTrigger has been cleared since.
        if (c.isTrigger || c.TriggerShape != null)
        {
            _triggers.Remove(c);
            c.TriggerShape = null;
            c.TriggerOwner = null;
            c.Inside.Clear();
            c.InsideNext.Clear();
            return;
        }
        var pb = c.Body;
        c.Body = null;
        if (pb == null) return;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            _shapeOwner.Remove(c.Shapes[i].ShapeId);
            if (pb.Alive) pb.Body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
        pb.Colliders.Remove(c);
        // A body without an owner holds just this collider, so it goes too; a rigid body stays and
        // gets its inertia from the remaining shapes.
        if (pb.Owner == null) DropBody(pb);
        else RefreshMass(pb);
    }

    private void ForgetInTriggers(Collider c)
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            _triggers[i].Inside.Remove(c);
            _triggers[i].InsideNext.Remove(c);
        }
    }

    private void DropBody(PhysicsBody pb)
    {
        if (!pb.Alive) return;
        pb.Alive = false;
        int i = pb.Index;
        int last = _bodies.Count - 1;
        // Keep the list in creation order (the solver's order must not depend on removals elsewhere).
        _bodies.RemoveAt(i);
        for (int k = i; k < last; k++) _bodies[k].Index = k;
        if (pb.InMoving)
        {
            int m = MovingIndex(pb.Sequence);
            if (m < _moving.Count && _moving[m] == pb) _moving.RemoveAt(m);
            pb.InMoving = false;
        }
        Unwatch(pb);
        if (!_disposed) _world.Remove(pb.Body);
    }

    // ---- what is looked at every step --------------------------------------------------------------

    private int MovingIndex(long sequence)
    {
        int lo = 0, hi = _moving.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_moving[mid].Sequence < sequence) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void AddMoving(PhysicsBody pb)
    {
        if (pb.InMoving) return;
        _moving.Insert(MovingIndex(pb.Sequence), pb);
        pb.InMoving = true;
    }

    private void Watch(PhysicsBody pb)
    {
        var t = pb.Object.Transform;
        if (!_still.TryGetValue(t, out var list)) _still[t] = list = new List<PhysicsBody>(1);
        list.Add(pb);
        t.AddWatcher(this);
    }

    private void Unwatch(PhysicsBody pb)
    {
        var t = pb.Object.Transform;
        if (!_still.TryGetValue(t, out var list)) return;
        list.Remove(pb);
        if (list.Count > 0) return;
        _still.Remove(t);
        t.RemoveWatcher(this);
    }

    void ITransformWatcher.Moved(Transform t)
    {
        if (!_still.TryGetValue(t, out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].InMoving && !_stirred.Contains(list[i])) _stirred.Add(list[i]);
    }

    internal void RefreshMassOf(RigidBody rb)
    {
        if (rb.Body is { Alive: true } pb) RefreshMass(pb);
    }

    /// <summary>
    /// Only for bodies with an owner; scenery has no mass to set.
    /// </summary>
    private void RefreshMass(PhysicsBody pb)
    {
        var rb = pb.Owner!;
        // Zero, negative, infinite or NaN mass falls back to 1, as the solver divides by it.
        float m = float.IsFinite(rb.mass) && rb.mass > 0f ? rb.mass : 1f;
        // Without shapes there is nothing to derive inertia from, so that of a solid sphere of
        // radius 1 is used: 10 kg gives 4 on the diagonal.
        if (pb.Body.Shapes.Count > 0) pb.Body.SetMassInertia(m);
        else pb.Body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * m), m, false);
    }

    /// <summary>Puts the body where its object is.</summary>
    private static void PlaceBody(PhysicsBody pb)
    {
        var t = pb.Object.Transform;
        var rot = t.Rotation;
        pb.Body.Orientation = rot;
        pb.Body.Position = t.Position + Vector3.Transform(pb.LocalOrigin, rot);
    }

    /// <summary>
    /// Copies the component's settings to its solver body and wakes it. Runs when the body is
    /// added, when a setting changes and when the step length changes. A kinematic body loses its
    /// velocity and pending forces on each call.
    /// </summary>
    internal void ApplySettings(RigidBody rb, bool stopMotion)
    {
        var pb = rb.Body;
        if (pb == null || !pb.Alive) return;
        var b = pb.Body;
        var motion = rb.Motion;
        if (b.MotionType != motion) b.MotionType = motion;
        if (stopMotion || motion == MotionType.Kinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            rb.ForceSum = rb.TorqueSum = Vector3.Zero;
        }
        b.AffectedByGravity = rb.useGravity;
        b.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        // Spin picked up before the freeze is cleared too.
        if (rb.freezeRotation && motion == MotionType.Dynamic) b.AngularVelocity = JVector.Zero;
        // Depends on the step length: drag 2 at 0.02 s gives 0.04 / 1.04, about 0.038 per step.
        // The quotient stays below 1 however large the drag, so drag cannot reverse a velocity.
        b.Damping = (PerStep(rb.drag, _lastDt), PerStep(rb.angularDrag, _lastDt));
        b.SetActivationState(true);
    }

    // Drag per second turned into the solver's per-step velocity loss.
    private static float PerStep(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);

    // ---- the step ----------------------------------------------------------------------------------

    public void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        if (dt != _lastDt)
        {
            _lastDt = dt;
            foreach (var pb in _moving) if (pb.Owner != null) ApplySettings(pb.Owner, stopMotion: false);
        }

        // Scenery that code moved since the last step joins the bodies looked at from now on.
        for (int i = 0; i < _stirred.Count; i++) if (_stirred[i].Alive) AddMoving(_stirred[i]);
        _stirred.Clear();

        // Moved by code since the last step: teleport. Pending forces go in as impulses over this step.
        for (int i = 0; i < _moving.Count; i++)
        {
            var pb = _moving[i];
            var t = pb.Object.Transform;
            if (t.Version != pb.SeenVersion)
            {
                PlaceBody(pb);
                if (pb.Owner == null && pb.Body.MotionType == MotionType.Static)
                    pb.Body.MotionType = MotionType.Kinematic;   // scenery that code moves (a walker) is carried along
                pb.Body.SetActivationState(true);
                pb.SeenVersion = t.Version;
            }
            pb.VelocityBefore = pb.Body.MotionType == MotionType.Static ? Vector3.Zero : pb.Body.Velocity;
            var rb = pb.Owner;
            if (rb == null || (rb.ForceSum == Vector3.Zero && rb.TorqueSum == Vector3.Zero)) continue;
            if (rb.IsDynamic)
            {
                var b = pb.Body;
                b.Velocity += (JVector)(rb.ForceSum * (dt / b.Mass));
                if (!rb.freezeRotation) b.AngularVelocity += (JVector)rb.ApplyInverseInertia(rb.TorqueSum * dt);
                b.SetActivationState(true);
            }
            rb.ForceSum = rb.TorqueSum = Vector3.Zero;
        }

        _world.Step(dt, multiThread: false);

        // Moving bodies write their pose back.
        for (int i = 0; i < _moving.Count; i++)
        {
            var pb = _moving[i];
            if (pb.Owner == null || !pb.Body.IsActive) continue;
            var rot = (Quaternion)pb.Body.Orientation;
            var t = pb.Object.Transform;
            t.SetPositionAndRotation((Vector3)pb.Body.Position - Vector3.Transform(pb.LocalOrigin, rot), rot);
            pb.SeenVersion = t.Version;
        }

        TestTriggers();
        NoteContacts();
    }

    private void TestTriggers()
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            var shape = trig.TriggerShape!;
            var t = trig.Object.Transform;
            var rot = t.Rotation;
            JQuaternion jrot = rot;
            JVector pos = t.Position + Vector3.Transform(trig.center * t.WorldScale, rot);
            shape.CalculateBoundingBox(jrot, pos, out var box);
            _candidates.Clear();
            // The tree compares bounding boxes only; NarrowPhase.Overlap below decides on the real
            // shapes.
            _world.DynamicTree.Query(_candidates, box);
            trig.InsideNext.Clear();
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape other || other.RigidBody == null) continue;
                if (!_shapeOwner.TryGetValue(other.ShapeId, out var oc) || oc.Body is not { } ob) continue;
                if (ob.Body.MotionType == MotionType.Static) continue;          // scenery that never moved
                // The null check matters: scenery moved by code has a null owner as well and would
                // otherwise match a trigger without one.
                if (trig.TriggerOwner != null && ob.Owner == trig.TriggerOwner) continue;  // its own body
                // A collider made of several shapes counts once.
                if (trig.InsideNext.Contains(oc)) continue;
                var b = other.RigidBody;
                JQuaternion orot = b.Orientation;
                JVector opos = b.Position;
                if (NarrowPhase.Overlap(shape, other, jrot, orot, pos, opos)) trig.InsideNext.Add(oc);
            }
            // Comparing the two lists yields the events: with A and B inside before and B and C
            // now, C enters and A leaves.
            for (int k = 0; k < trig.InsideNext.Count; k++)
            {
                var oc = trig.InsideNext[k];
                if (!trig.Inside.Contains(oc)) QueueTrigger(PhysicsEventKind.TriggerEnter, trig, oc);
            }
            for (int k = 0; k < trig.Inside.Count; k++)
            {
                var oc = trig.Inside[k];
                if (!trig.InsideNext.Contains(oc)) QueueTrigger(PhysicsEventKind.TriggerLeave, trig, oc);
            }
            trig.Inside.Clear();
            trig.Inside.AddRange(trig.InsideNext);
        }
    }

    /// <summary>
    /// Queues the event twice with the roles swapped, so both the trigger's side and the visitor's
    /// side hear of it.
    /// </summary>
    private void QueueTrigger(PhysicsEventKind kind, Collider trigger, Collider other)
    {
        _events.Add(new PhysicsEvent(kind, trigger, other, default));
        _events.Add(new PhysicsEvent(kind, other, trigger, default));
    }

    private void NoteContacts()
    {
        // After the swap at the end of the last call this set holds the keys from two steps ago.
        _contactsNow.Clear();
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (cd.UsageMask == 0) continue;
            var key = cd.Key;
            _contactsNow.Add(key);
            // Only a pair that was not touching in the previous step is reported; a lasting
            // contact stays silent until it breaks and forms again.
            if (_contactsBefore.Contains(key)) continue;
            if (!_shapeOwner.TryGetValue(key.Key1, out var a) || !_shapeOwner.TryGetValue(key.Key2, out var b)) continue;
            if (a.Body == null || b.Body == null) continue;
            // Reports one point per pair, the first whose bit is set in the mask; a non-zero mask
            // with none of the first three bits leaves the fourth.
            var c0 = (cd.UsageMask & ContactData.MaskContact0) != 0 ? cd.Contact0
                : (cd.UsageMask & ContactData.MaskContact1) != 0 ? cd.Contact1
                : (cd.UsageMask & ContactData.MaskContact2) != 0 ? cd.Contact2 : cd.Contact3;
            var ja = a.Body.Body;
            var jb = b.Body.Body;
            // The contact stores its point relative to the first body, which is the one behind
            // Key1.
            var point = (Vector3)ja.Position + (Vector3)c0.RelativePosition1;
            var normal = (Vector3)c0.Normal;
            var rel = a.Body.VelocityBefore - b.Body.VelocityBefore;
            _events.Add(new PhysicsEvent(PhysicsEventKind.Collision, a, b, new CollisionInfo(b, point, normal, rel)));
            // The other side gets the mirrored view: if a hits a resting b at (0, 0, 5), a is told
            // (0, 0, 5) and b (0, 0, -5).
            _events.Add(new PhysicsEvent(PhysicsEventKind.Collision, b, a, new CollisionInfo(a, point, -normal, -rel)));
        }
        (_contactsBefore, _contactsNow) = (_contactsNow, _contactsBefore);
    }

    public void DispatchEvents()
    {
        if (_events.Count == 0) return;
        _dispatching.AddRange(_events);
        _events.Clear();
        for (int i = 0; i < _dispatching.Count; i++)
        {
            var e = _dispatching[i];
            // An earlier hook in this same round may have destroyed or detached the collider.
            if (e.Self.IsDestroyed || !e.Self.IsAttached) continue;
            var obj = e.Self.Object;
            Deliver(obj, e);
            var ownerObj = e.Self.OwnerBody is { IsAttached: true } rb ? rb.Object : null;
            // When collider and rigid body share an object, it is told only once.
            if (ownerObj != null && ownerObj != obj) Deliver(ownerObj, e);
        }
        _dispatching.Clear();
    }

    private void Deliver(SceneObject obj, in PhysicsEvent e)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked just before each call, since a hook of an earlier component may have
            // switched this one off.
            if (!c.IsActiveAndEnabled) continue;
            var hooks = HookTable.For(c.GetType());
            // A hook that throws is reported and the remaining components still get the event.
            try
            {
                switch (e.Kind)
                {
                    case PhysicsEventKind.TriggerEnter when hooks.TriggerEnter: c.OnTriggerEnter(e.Other); break;
                    case PhysicsEventKind.TriggerLeave when hooks.TriggerLeave: c.OnTriggerLeave(e.Other); break;
                    case PhysicsEventKind.Collision when hooks.Collision: c.OnCollision(e.Info); break;
                }
            }
            catch (Exception ex)
            {
                _engine.ReportFailure(c, e.Kind switch
                {
                    PhysicsEventKind.TriggerEnter => "trigger enter",
                    PhysicsEventKind.TriggerLeave => "trigger leave",
                    _ => "collision",
                }, ex);
            }
        }
    }

    // ---- queries -------------------------------------------------------------------------------------

    /// <summary>
    /// The nearest solid collider along a ray (triggers are never hit). <paramref name="layerMask"/> selects
    /// collider layers; <paramref name="ignore"/> skips one rigid body's colliders (a vehicle's own chassis).
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = ~0, RigidBody? ignore = null)
    {
        hit = default;
        // Written as a negated comparison so that NaN is refused too; the length check below does
        // the same.
        if (_disposed || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        // With a unit direction, lambda is a distance: from height 3 straight down to a floor at 0
        // it is 3, whatever the length of the given vector.
        var dir = direction / len;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        bool any = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, null, out var proxy, out var normal, out var lambda);
        // Dropped so that the world does not keep the rigid body referenced after the query.
        _rayIgnore = null;
        if (!any || proxy is not RigidBodyShape s || !_shapeOwner.TryGetValue(s.ShapeId, out var col)) return false;
        hit = new RayHit(col, origin + dir * lambda, Vector3.Normalize(normal), lambda);
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_shapeOwner.TryGetValue(s.ShapeId, out var c)) return false;
        // The layer wraps at 32: layer 3 tests bit 3 (value 8), and so does layer 35.
        if (((1 << (c.layer & 31)) & _rayMask) == 0) return false;
        // Without the null test, a cast that ignores nobody would skip all scenery, whose owner is
        // null as well.
        return _rayIgnore == null || c.Body?.Owner != _rayIgnore;
    }

    /// <summary>The colliders inside a trigger at the last step (read-only view for tools and tests).</summary>
    public IReadOnlyList<Collider> InsideOf(Collider trigger) => trigger.Inside;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var pb in _bodies)
        {
            pb.Alive = false;
            if (pb.Owner != null) { pb.Owner.Body = null; pb.Owner.World = null; }
            foreach (var c in pb.Colliders) { c.Body = null; c.World = null; }
        }
        foreach (var t in _triggers) t.World = null;
        foreach (var t in _still.Keys) t.RemoveWatcher(this);
        _still.Clear();
        _moving.Clear();
        _stirred.Clear();
        _bodies.Clear();
        _triggers.Clear();
        _world.Dispose();
    }
}
