using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;

namespace Busline.Game.Vehicle;

/// <summary>
/// An arcade helicopter. H starts the engine; the rotor spins up from 10 to 500 degrees a second (4.9 s), and
/// from then on the keys change three speeds and two tilt rates that move and turn the helicopter once a
/// frame. The speeds are distances per frame and the tilts degrees per frame (the keys change them per
/// second), so, as in the game it comes from, flight speed follows the frame rate. Forward is the root's
/// local x axis and left its local z axis. Any collision ends the flight: gravity takes over and the engine
/// sound goes on.
/// </summary>
public sealed class HelicopterVantor : Component
{
    public const float Ceiling = 210f, ClimbLimit = 170f, FlyingRotorSpeed = 500f;

    public bool IsEngineStarted;
    public bool CanHelicopterfly;
    public bool IsSoundPlaying;
    public float Position_In_Upward_Exis;
    public float Position_In_LeftRigth_Exis;
    public float Backward_forward_axis;
    public float Tilt_forwadbackward;
    public float Tilt_LeftRight;
    public bool movingforward, movingleft, movingright;
    public float rotation_value = 10f;
    public Transform? rotator_position;
    public Transform? helicopter;
    public SoundSource? audiosource;
    public RigidBody? rigidbody;

    private float Dt => Clock.DeltaTime;
    private Transform Body => helicopter ?? Transform;

    protected override void OnFrame()
    {
        // 1
        movingforward = movingleft = movingright = false;
        // 2
        if (Input.IsDown(Key.H))
        {
            IsEngineStarted = true;
            Helicopter_Engine_started();
        }
        else if (IsEngineStarted) Helicopter_Engine_started();
        // 3
        if (CanHelicopterfly)
        {
            if (Input.IsHeld(Key.B)) { Log.Info("helifly"); MoveUp(); }
            if (Input.IsHeld(Key.Space)) MoveDown();
            if (Input.IsHeld(Key.A)) MoveLeft();
            if (Input.IsHeld(Key.D)) MoveRight();
            if (Input.IsHeld(Key.W)) MoveForward();
            if (Input.IsHeld(Key.S)) MoveBackward();
            if (Input.IsHeld(Key.Q)) RotateLeft();
            if (Input.IsHeld(Key.E)) RotateRight();
            if (Input.IsHeld(Key.R)) FixHeight();
        }
        // 4
        if (Transform.Position.Y > Ceiling)
        {
            Transform.Position += Transform.Up * -4f;
            Position_In_Upward_Exis = 0f;
        }
        // 5, 6
        if (CanHelicopterfly)
        {
            Deaccelerator();
            Actual_Position_Movement();
        }
    }

    /// <summary>What H does: starts the engine and runs its first frame (for an on-screen start button).</summary>
    public void EngineButtonClicked()
    {
        IsEngineStarted = true;
        Helicopter_Engine_started();
    }

    public void Helicopter_Engine_started()
    {
        if (!IsSoundPlaying)
        {
            audiosource?.Play();
            IsSoundPlaying = true;
        }
        rotator_position?.Rotate(new Vector3(0f, rotation_value * Dt, 0f));
        if (rotation_value <= 501f) rotation_value += 100f * Dt;
        if (rotation_value >= FlyingRotorSpeed) CanHelicopterfly = true;
    }

    public void MoveUp()
    {
        if (Transform.Position.Y < ClimbLimit) Position_In_Upward_Exis += 0.1f * Dt;
    }

    public void MoveDown() => Position_In_Upward_Exis -= 0.1f * Dt;

    public void MoveLeft()
    {
        movingleft = true;
        Position_In_LeftRigth_Exis += 0.3f * Dt;
        Tilt_LeftRight += 0.3f * Dt;
    }

    public void MoveRight()
    {
        movingleft = false;
        movingright = true;
        Position_In_LeftRigth_Exis -= 0.3f * Dt;
        Tilt_LeftRight -= 0.3f * Dt;
    }

    public void MoveForward()
    {
        movingforward = true;
        Backward_forward_axis += 0.3f * Dt;
        Tilt_forwadbackward = -4f * Dt;
    }

    public void MoveBackward()
    {
        if (Backward_forward_axis <= 0f) return;
        movingforward = false;
        Backward_forward_axis -= 0.8f * Dt;
        Tilt_forwadbackward += 0.5f * Dt;
    }

    public void RotateLeft() => Body.Rotate(new Vector3(0f, -34f * Dt, 0f));
    public void RotateRight() => Body.Rotate(new Vector3(0f, 34f * Dt, 0f));

    public void FixHeight() => Position_In_Upward_Exis = 0f;

    /// <summary>Levels the helicopter when its keys are let go.</summary>
    public void Deaccelerator()
    {
        if (!movingforward)
        {
            float z = Transform.Rotation.Z;   // the root's own rotation, not the body's
            if (z < 0f) Tilt_forwadbackward += 0.9f * Dt;
            else if (z > 0f) Tilt_forwadbackward = 0f;
        }
        if (!movingleft && Tilt_LeftRight > 0f)
        {
            Position_In_LeftRigth_Exis -= 0.3f * Dt;
            Tilt_LeftRight -= 0.5f * Dt;
        }
        else if (!movingright && Tilt_LeftRight < 0f)
        {
            Position_In_LeftRigth_Exis += 0.3f * Dt;
            Tilt_LeftRight += 0.5f * Dt;
        }
    }

    public void Actual_Position_Movement()
    {
        var t = Transform;
        t.Position += t.Right * Backward_forward_axis + t.Up * Position_In_Upward_Exis + t.Forward * Position_In_LeftRigth_Exis;
        Body.Rotate(new Vector3(Tilt_LeftRight, 0f, Tilt_forwadbackward));
    }

    protected override void OnCollision(CollisionInfo collision)
    {
        Log.Info("Triggered");
        if (rigidbody != null) rigidbody.useGravity = true;
        IsEngineStarted = false;
        CanHelicopterfly = false;
    }
}
