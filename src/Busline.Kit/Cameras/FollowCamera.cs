using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Kit.Vehicles;

namespace Busline.Kit.Cameras;

/// <summary>
/// The chase camera. Modes: 0 leaves the camera where it is, 1 follows smoothly behind and above the target,
/// 2 orbits round the target, turned by dragging the pointer anywhere but on the on-screen controls. With
/// <see cref="followVelocity"/> the smooth follow swings in behind the direction of travel instead of the
/// way the target faces (not when reversing). The camera key or <see cref="CameraButtonClicked"/> toggles
/// between the smooth follow and the orbit.
/// </summary>
public sealed class FollowCamera : Component
{
    public SceneObject? target;
    public int mode = 1;
    /// <summary>Smooth-follow distance behind the target, metres.</summary>
    public float distance = 13f;
    public float height = 4.5f;
    /// <summary>The player's choice of chase distance: the follow distance and height are scaled by it.</summary>
    public float distanceScale = 1f;
    /// <summary>The camera looks at this height above the target's origin.</summary>
    public float lookHeight = 1.8f;
    /// <summary>How quickly the camera catches up, per second.</summary>
    public float followSpeed = 4f;
    /// <summary>How quickly it swings round behind a turning target, per second.</summary>
    public float turnSpeed = 3f;
    public bool followVelocity = true;
    public float orbitDistance = 15f;
    /// <summary>Degrees of orbit per unit of the pointer axes.</summary>
    public float orbitSensitivity = 3f;
    public float orbitMinPitch = 5f;
    public float orbitMaxPitch = 75f;
    public Key cameraKey = Key.C;
    /// <summary>Solid colliders on these layers push the camera in towards the target instead of hiding it.</summary>
    public int obstacleLayers = ~0;
    /// <summary>How far the camera keeps off a wall or the ground, metres.</summary>
    public float obstacleClearance = 0.4f;
    /// <summary>Moving bodies lighter than this (cones, litter) are looked through, kilograms.</summary>
    public float obstacleMinMass = 500f;

    private float _heading;   // radians, yaw of the follow direction
    private float _orbitYaw, _orbitPitch = 20f;
    private bool _snap = true;
    private bool _orbitDrag;  // the pointer went down off the controls and is still held

    /// <summary>Follows a vehicle, taking the look-at point and distances from its view settings when it has them.</summary>
    public void Follow(SceneObject? vehicle)
    {
        if (vehicle != null && vehicle.Get<VehicleViewConfig>() is { } view)
        {
            target = view.lookAtPoint ?? vehicle;
            if (view.viewDistance > 0f) distance = view.viewDistance;
            if (view.viewHeight > 0f) height = view.viewHeight;
        }
        else target = vehicle;
        ResetFollow();
    }

    /// <summary>Forgets the smoothing: the next update puts the camera straight at its place.</summary>
    public void ResetFollow() => _snap = true;

    public void CameraButtonClicked()
    {
        mode = mode == 2 ? 1 : mode + 1;
        ResetFollow();
    }

    protected override void OnFrame()
    {
        if (Input.IsDown(cameraKey)) CameraButtonClicked();
    }

    protected override void OnAfterFrame() => UpdateView(Clock.DeltaTime);

    /// <summary>Moves the camera for a frame of <paramref name="dt"/> seconds.</summary>
    public void UpdateView(float dt)
    {
        if (target == null || target.IsDestroyed || mode == 0) return;
        var tt = target.Transform;
        var pivot = tt.Position + Vector3Axes.Up * lookHeight;

        float wantHeading = HeadingOf(tt);
        if (_snap)
        {
            _heading = wantHeading;
            _orbitYaw = wantHeading * (180f / MathF.PI) + 180f;
        }

        if (mode == 2)
        {
            // A press on a pedal, the wheel or a button is not an orbit drag, and the jump of the pointer to
            // where a finger lands is not a drag either: only movement while held after the press counts.
            if (Input.PointerPressedThisFrame) _orbitDrag = Engine.Ui.HitTest(Input.PointerPosition) == null;
            else if (!Input.PointerHeld) _orbitDrag = false;
            else if (_orbitDrag)
            {
                _orbitYaw += Input.Axis("Mouse X") * orbitSensitivity;
                _orbitPitch = Math.Clamp(_orbitPitch - Input.Axis("Mouse Y") * orbitSensitivity, orbitMinPitch, orbitMaxPitch);
            }
            float yaw = _orbitYaw * (MathF.PI / 180f), pitch = _orbitPitch * (MathF.PI / 180f);
            var offset = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * orbitDistance;
            Transform.Position = Unblocked(pivot, pivot + offset, tt);
            Transform.LookAt(pivot);
            _snap = false;
            return;
        }

        // Smooth follow: ease the heading round, then the position towards its place behind.
        float blendTurn = _snap ? 1f : 1f - MathF.Exp(-turnSpeed * dt);
        _heading += WrapAngle(wantHeading - _heading) * blendTurn;
        var behind = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        float scale = float.IsFinite(distanceScale) ? Math.Clamp(distanceScale, 0.25f, 4f) : 1f;
        var desired = tt.Position - behind * (distance * scale) + Vector3Axes.Up * (height * scale);
        float blend = _snap ? 1f : 1f - MathF.Exp(-followSpeed * dt);
        // Pulled in at once in front of a wall, the camera eases back out by the same smoothing.
        Transform.Position = Unblocked(pivot, Vector3.Lerp(Transform.Position, desired, blend), tt);
        Transform.LookAt(pivot);
        _snap = false;
    }

    /// <summary>
    /// The place on the line from the look-at point to <paramref name="at"/> that no wall, building or ground
    /// stands in front of: the nearest solid collider on the way (not the target's own body, nor light loose
    /// things) brings the camera in to <see cref="obstacleClearance"/> in front of it.
    /// </summary>
    private Vector3 Unblocked(Vector3 pivot, Vector3 at, Transform tt)
    {
        var world = Engine.System<PhysicsWorld>();
        if (world == null) return at;
        var d = at - pivot;
        float len = d.Length();
        if (!(len > 1e-3f)) return at;
        var dir = d / len;
        var own = tt.Object.FindInParents<RigidBody>();
        float from = 0f;
        for (int i = 0; i < 4; i++)
        {
            if (!world.RayCast(pivot + dir * from, dir, len + obstacleClearance - from, out var hit, obstacleLayers, own)) return at;
            if (hit.RigidBody is { IsDynamic: true } b && b.mass < obstacleMinMass)
            {
                from += hit.Distance + 0.05f;
                continue;
            }
            float keep = MathF.Min(len, from + hit.Distance - obstacleClearance);
            return pivot + dir * MathF.Max(keep, 0.5f);
        }
        return at;
    }

    private float HeadingOf(Transform tt)
    {
        var f = tt.Forward;
        if (followVelocity && (tt.Object.FindInParents<RigidBody>() is { } rb))
        {
            var v = rb.velocity;
            v.Y = 0f;
            if (v.LengthSquared() > 4f && Vector3.Dot(v, f) > 0f) f = v;
        }
        if (MathF.Abs(f.X) + MathF.Abs(f.Z) < 1e-5f) return _heading;
        return MathF.Atan2(f.X, f.Z);
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
