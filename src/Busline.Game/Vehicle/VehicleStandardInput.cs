using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Busline.Game.Foundation;
using Busline.Game.Objectives;
using Busline.Game.Settings;
using Busline.Kit.Vehicles;

namespace Busline.Game.Vehicle;

/// <summary>
/// The shared driving input: holds what the on-screen pedals and steering last said and turns it into the
/// bus's steer, throttle, brake and handbrake every fixed step. One pedal axis drives forwards and, once the
/// bus has stopped, backwards. On the desktop the keyboard and gamepad axes drive through the same rule:
/// while a key is held it wins over the on-screen value.
/// </summary>
public sealed class VehicleStandardInput : Component
{
    private const float Threshold = 0.1f;

    public RaycastVehicle? target;
    public bool continuousForwardAndReverse = true;
    public string steerAxis = "Horizontal";
    public string throttleAndBrakeAxis = "Vertical";
    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public string handbrakeAxis = "Jump";
    public Key resetVehicleKey = Key.Return;
    public float MyRaceInput;
    public float MySteerInput;
    public float myhandbrakeinput;
    public bool m_doReset;

    private RaycastVehicle? _litBus;
    private bool _lightsOn;
    private bool _warnedNoLights;
    private float _keySteer;

    protected override void OnEnabled()
    {
        target ??= Get<RaycastVehicle>();
    }

    protected override void OnFirstRun()
    {
        MyRaceInput = 0f;
        MySteerInput = 0f;
        myhandbrakeinput = 0f;
    }

    /// <summary>Pedals: positive accelerates, negative brakes and then reverses, 0 when let go.</summary>
    public void SetRaceInput(float race)
    {
        MyRaceInput = race;
        if (target != null) SetBrakeLights(race < 0f);
    }

    public void SetSteerInput(float steer) => MySteerInput = steer;

    public void ResetCar() => m_doReset = true;

    protected override void OnFrame()
    {
        if (target != null && Input.IsDown(resetVehicleKey)) m_doReset = true;
    }

    protected override void OnFixedStep()
    {
        var bus = target;
        // A bus that is no longer driven does not keep the brake lights it had.
        if (_litBus != null && _litBus != bus) SwitchLights(_litBus, false);
        if (bus == null || bus.IsDestroyed) return;

        float steerRaw = MySteerInput, race = MyRaceInput;
        float axisSteer = KeySteer(Input.Axis(steerAxis)), axisRace = Input.Axis(throttleAndBrakeAxis);
        bool keyRace = MathF.Abs(axisRace) > 0.01f;
        if (MathF.Abs(axisSteer) > 0.01f) steerRaw = axisSteer;
        if (keyRace) race = axisRace;
        if (keyRace || _litBus != bus) SetBrakeLights(race < 0f);
        else if (_lightsOn != MyRaceInput < 0f) SetBrakeLights(MyRaceInput < 0f);

        float steer = Clamp(steerRaw, -1f, 1f);
        float forward = Clamp(race, 0f, 1f);
        float reverse = Clamp(-race, 0f, 1f);
        float handbrake = myhandbrakeinput;
        // Over a stunt course's finish the bus is held turning left with the handbrake on, whatever the controls say.
        if (StuntFinalPosition.HoldsBus)
        {
            steer = -1f;
            handbrake = 1f;
        }

        float throttle, brake;
        if (continuousForwardAndReverse)
        {
            float speed = bus.Speed;
            if (speed > Threshold) { throttle = forward; brake = reverse; }
            else if (reverse > Threshold) { throttle = -reverse; brake = 0f; }
            else if (forward > Threshold)
            {
                if (speed < -Threshold) { throttle = 0f; brake = forward; }
                else { throttle = forward; brake = 0f; }
            }
            else { throttle = 0f; brake = 0f; }
        }
        else if (Input.AnyHeld(Key.LeftControl, Key.RightControl)) { throttle = -reverse; brake = 0f; }
        else { throttle = forward; brake = reverse; }

        bus.steerInput = steer;
        bus.throttleInput = throttle;
        bus.brakeInput = brake;
        bus.handbrakeInput = Clamp(handbrake, 0f, 1f);

        if (m_doReset)
        {
            bus.ResetVehicle();
            m_doReset = false;
        }
    }

    /// <summary>
    /// The keys' and stick's steering after the player's steering speed and return: at the top steps (the
    /// defaults) the wheel follows the keys at once.
    /// </summary>
    private float KeySteer(float wanted)
    {
        var settings = GameSettings.Of(Engine);
        if (settings.SteersAtOnce || !float.IsFinite(wanted)) return _keySteer = wanted;
        // Moving towards the centre is the return; away from it the steering speed.
        bool returning = (wanted - _keySteer) * _keySteer < 0f;
        float rate = (returning ? settings.SteerReturnNow : settings.SteerSpeedNow) * Clock.FixedStep;
        float step = Math.Clamp(wanted - _keySteer, -rate, rate);
        _keySteer += step;
        return _keySteer;
    }

    private static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;

    /// <summary>Both brake lights: the lens flare on "body/BackLightFlare" and the one on its first child.</summary>
    private void SetBrakeLights(bool on)
    {
        var bus = target;
        if (bus == null) return;
        if (_litBus != null && _litBus != bus) SwitchLights(_litBus, false);
        SwitchLights(bus, on);
    }

    private void SwitchLights(RaycastVehicle bus, bool on)
    {
        _litBus = on || bus == target ? bus : null;
        _lightsOn = on;
        if (bus.IsDestroyed) return;
        var flare = bus.Object.Child(ObjectNames.Body)?.Child(ObjectNames.BackLightFlare);
        if (flare == null)
        {
            if (!_warnedNoLights) Log.Warning($"VehicleStandardInput: {bus.Object.Path} has no body/BackLightFlare for its brake lights.");
            _warnedNoLights = true;
            return;
        }
        var first = flare.Get<LensFlare>();
        if (first != null) first.Enabled = on;
        if (flare.Transform.ChildCount > 0 && flare.Child(0).Get<LensFlare>() is { } second) second.Enabled = on;
    }
}
