using System.Numerics;
using Busline.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Busline.Engine.Physics;

/// <summary>
/// Makes its object move under physics: gravity, pushes and collisions. The colliders on the object and below
/// it (down to another rigid body) form its shape. A kinematic body is moved only by code (its transform)
/// and pushes others without being pushed. Pushes of <see cref="ForceMode.Force"/> and
/// <see cref="ForceMode.Acceleration"/> act over the next fixed step; impulses and velocity changes at once.
/// </summary>
public sealed class RigidBody : Component
{
    private bool _isKinematic, _useGravity = true, _freezeRotation;
    private float _drag, _angularDrag = 0.05f;
    private Vector3 _pendingVelocity, _pendingAngular;
    private bool _hasPendingVelocity;

    private float _mass = 1f;

    /// <summary>Kilograms; the inertia follows from the colliders' shapes.</summary>
    public float mass
    {
        get => _mass;
        set { _mass = value; World?.RefreshMassOf(this); }
    }
    /// <summary>Centre of mass in the object's axes; a low one keeps tall vehicles upright.</summary>
    public Vector3 centreOfMass;
    public float friction = 0.5f;
    public float restitution;

    internal PhysicsBody? Body;
    internal PhysicsWorld? World;
    internal Vector3 ForceSum, TorqueSum;

    public bool isKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; World?.ApplySettings(this, stopMotion: value); }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; World?.ApplySettings(this, stopMotion: false); }
    }

    public bool freezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; World?.ApplySettings(this, stopMotion: false); }
    }

    /// <summary>Linear drag, per second (0 = none).</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); World?.ApplySettings(this, stopMotion: false); }
    }

    /// <summary>Angular drag, per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); World?.ApplySettings(this, stopMotion: false); }
    }

    private bool Live => Body is { Alive: true };

    public Vector3 velocity
    {
        get => Live ? Body!.Body.Velocity : _pendingVelocity;
        set
        {
            if (!Live) { _pendingVelocity = value; _hasPendingVelocity = true; return; }
            Body!.Body.Velocity = value;
            if (value != Vector3.Zero) Body.Body.SetActivationState(true);
        }
    }

    public Vector3 angularVelocity
    {
        get => Live ? Body!.Body.AngularVelocity : _pendingAngular;
        set
        {
            if (!Live) { _pendingAngular = value; _hasPendingVelocity = true; return; }
            if (_freezeRotation) return;
            Body!.Body.AngularVelocity = value;
            if (value != Vector3.Zero) Body.Body.SetActivationState(true);
        }
    }

    /// <summary>The centre of mass in world space (the body's origin in the solver).</summary>
    public Vector3 WorldCentreOfMass => Live ? Body!.Body.Position : Transform.TransformPoint(centreOfMass);

    public float InverseMass => Live && IsDynamic ? 1f / Body!.Body.Mass : 0f;

    /// <summary>Dynamic: moved by the solver (not kinematic and in the world).</summary>
    public bool IsDynamic => Live && !_isKinematic;

    public bool IsAsleep => Live && !Body!.Body.IsActive;

    public void Wake() { if (Live) Body!.Body.SetActivationState(true); }

    /// <summary>Velocity of a point fixed to the body, in world space.</summary>
    public Vector3 VelocityAt(Vector3 worldPoint)
    {
        if (!Live) return Vector3.Zero;
        var b = Body!.Body;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, worldPoint - (Vector3)b.Position);
    }

    /// <summary>The world inverse inertia applied to an angular quantity (zero for kinematic or frozen bodies).</summary>
    public Vector3 ApplyInverseInertia(Vector3 angular)
    {
        if (!IsDynamic || _freezeRotation) return Vector3.Zero;
        return JVector.Transform(angular, Body!.Body.Data.InverseInertiaWorld);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForceAt(force, WorldCentreOfMass, mode);

    /// <summary>A push given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    public void AddForceAt(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic || !float.IsFinite(force.X + force.Y + force.Z)) return;
        var b = Body!.Body;
        var arm = worldPoint - (Vector3)b.Position;
        switch (mode)
        {
            case ForceMode.Force:
                ForceSum += force;
                TorqueSum += Vector3.Cross(arm, force);
                break;
            case ForceMode.Acceleration:
                ForceSum += force * b.Mass;
                TorqueSum += Vector3.Cross(arm, force * b.Mass);
                break;
            case ForceMode.Impulse:
                ApplyImpulse(force, arm);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulse(force * b.Mass, arm);
                break;
        }
        if (force != Vector3.Zero) b.SetActivationState(true);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic || _freezeRotation || !float.IsFinite(torque.X + torque.Y + torque.Z)) return;
        var b = Body!.Body;
        switch (mode)
        {
            case ForceMode.Force: TorqueSum += torque; break;
            case ForceMode.Acceleration: TorqueSum += InertiaTimes(torque); break;
            case ForceMode.Impulse: b.AngularVelocity += (JVector)ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: b.AngularVelocity += (JVector)torque; break;
        }
        if (torque != Vector3.Zero) b.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    private void ApplyImpulse(Vector3 impulse, Vector3 arm)
    {
        var b = Body!.Body;
        b.Velocity += (JVector)(impulse / b.Mass);
        if (!_freezeRotation) b.AngularVelocity += (JVector)ApplyInverseInertia(Vector3.Cross(arm, impulse));
    }

    // Torque that gives this angular acceleration: I * a, with I the inverse of the world inverse inertia.
    private Vector3 InertiaTimes(Vector3 a)
    {
        var m = Body!.Body.Data.InverseInertiaWorld;
        var inv = new Matrix4x4(m.M11, m.M12, m.M13, 0, m.M12, m.M22, m.M23, 0, m.M13, m.M23, m.M33, 0, 0, 0, 0, 1);
        return Matrix4x4.Invert(inv, out var i) ? Vector3.TransformNormal(a, i) : Vector3.Zero;
    }

    internal void TakePendingVelocity()
    {
        if (!_hasPendingVelocity || !Live) return;
        _hasPendingVelocity = false;
        if (_isKinematic) return;
        Body!.Body.Velocity = _pendingVelocity;
        if (!_freezeRotation) Body.Body.AngularVelocity = _pendingAngular;
    }

    internal MotionType Motion => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    protected internal override void OnEnabled() => PhysicsWorld.Of(Engine).AddRigidBody(this);

    protected internal override void OnDisabled() => World?.RemoveRigidBody(this);
}
