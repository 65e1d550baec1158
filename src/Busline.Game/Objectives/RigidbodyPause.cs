using Busline.Game.Foundation;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Kit.Cameras;
using Busline.Kit.Vehicles;

namespace Busline.Game.Objectives;

/// <summary>
/// The stunt jump, on the bus: a jump volume slows the world to a fifth for the flight, turns the bus's
/// stunt part, and pulls the chase camera back and in again. Each jump volume fires once. The key freeze
/// (saving and giving back the body's velocities) works only while <see cref="isstunt"/> is set.
/// </summary>
public sealed class RigidbodyPause : Component
{
    public const float JumpTimeScale = 0.2f;
    /// <summary>Degrees per second of the stunt part's turn, metres per second of the camera's pull.</summary>
    public const float TurnRate = 200f, PullRate = 10f;

    public bool pause;
    public Key key = Key.P;
    public RigidBody? m_rigidbody;
    public bool isstunt;
    public SceneObject? car1com;
    public bool istimescale;
    public bool iscommove;
    public bool isdistance;
    public bool isdistancefar;
    public float startingdistance = 13f;
    public float enddistance = 22f;
    public bool m_pausedState;
    public Vector3 m_velocity;
    public Vector3 m_angularVelocity;
    public RaycastVehicle? m_vehicle;

    private FollowCamera? _camera;

    protected override void OnEnabled()
    {
        m_rigidbody = Object.FindInParents<RigidBody>();
        m_vehicle = Object.FindInParents<RaycastVehicle>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Stunt) return;
        if (other is BoxCollider box) box.Enabled = false;
        else if (other.Object.Get<BoxCollider>() is { } own) own.Enabled = false;
        LevelControllers.ResetButton(Engine)?.SetActive(false);
        CallLater(nameof(comMoveStunt), 0.4f);
    }

    public void comMoveStunt()
    {
        if (Camera() is { } cam) cam.followVelocity = false;
        iscommove = true;
        timescalehalf();
    }

    public void timescalehalf()
    {
        isdistance = true;
        CallLater(nameof(DistanceHandler), 0.9f);
        istimescale = true;
        CallLater(nameof(stuntbreak), 1.5f);
    }

    public void DistanceHandler()
    {
        isdistance = false;
        isdistancefar = true;
    }

    public void stuntbreak()
    {
        Clock.TimeScale = 1f;
        istimescale = false;
        // The stunt part turns for the flight only; left turning it would spin for the rest of the course.
        iscommove = false;
        if (Camera() is { } cam) cam.followVelocity = true;
        LevelControllers.ResetButton(Engine)?.SetActive(true);
    }

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        if (iscommove && car1com != null)
        {
            var e = car1com.Transform.LocalEulerAngles;
            car1com.Transform.LocalEulerAngles = new Vector3(e.X, e.Y + TurnRate * dt, e.Z);
        }
        if (istimescale && Clock.TimeScale == 1f) Clock.TimeScale = JumpTimeScale;
        if (Camera() is { } cam)
        {
            if (isdistance)
            {
                if (cam.distance < enddistance) cam.distance += PullRate * dt;
                if (cam.distance > enddistance) cam.distance = enddistance;
            }
            if (isdistancefar) cam.distance -= PullRate * dt;
            if (cam.distance < startingdistance) cam.distance = startingdistance;
        }
        FreezeKey();
    }

    /// <summary>The freeze on <see cref="key"/>: holds the bus still in the air and lets it go with the speed it had.</summary>
    private void FreezeKey()
    {
        if (!isstunt || m_rigidbody is not { } rb) return;
        if (Input.IsDown(key)) pause = !pause;
        if (pause == m_pausedState) return;
        m_pausedState = pause;
        if (pause)
        {
            m_velocity = rb.velocity;
            m_angularVelocity = rb.angularVelocity;
            rb.isKinematic = true;
        }
        else
        {
            rb.isKinematic = false;
            rb.velocity = m_velocity;
            rb.angularVelocity = m_angularVelocity;
        }
    }

    private FollowCamera? Camera()
    {
        if (_camera is { IsDestroyed: false }) return _camera;
        return _camera = FindObject(ObjectNames.MainCamera)?.Get<FollowCamera>();
    }
}
