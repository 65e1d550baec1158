using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Kit.Vehicles;

namespace Busline.Game.Vehicle;

/// <summary>
/// What a bus sounds like, from what its vehicle does: an idle and a load layer of the engine, pitched by a
/// four-speed gearbox and cross-faded by the throttle; the air brake's hiss when it comes to a stop and a
/// shorter one as it moves off again; the door chime and the doors' movement; tyres in a hard turn; a thump
/// on landing and a crash whose loudness comes from the blow. Lives on a child of the bus, so it starts and
/// stops with the bus being switched on and off.
/// </summary>
public sealed class BusSounds : Component
{
    public RaycastVehicle? vehicle;
    public VehicleDoors? doors;
    /// <summary>The engine's note: below 1 for big, slow-revving buses, above 1 for small ones.</summary>
    public float note = 1f;
    public SoundSource? engineIdle;
    public SoundSource? engineLoad;
    public SoundSource? airBrake;
    public SoundSource? doorChime;
    public SoundSource? doorMove;
    public SoundSource? tyres;
    public SoundSource? landing;
    public SoundSource? impact;
    /// <summary>Top of each gear in m/s; past the last the engine just revs on.</summary>
    public float[] gearTops = { 4f, 9f, 15f, 24f };
    /// <summary>Sideways pull, in m/s², from which the tyres start to squeal.</summary>
    public float squealFrom = 3.2f;
    /// <summary>A change of speed in one step, beyond what brakes can do, that counts as hitting something (m/s).</summary>
    public float impactFrom = 1.6f;

    private const float StoppedSpeed = 0.3f, MovingSpeed = 2f;
    private float _loadMix;
    private bool _moving;
    // standing after a real stop; a bus that has stood since the start lets no air out as it sets off
    private bool _standing;
    private float _standingFor;
    private bool _doorsWereClosed = true;
    private bool _doorsWereOpening;
    private float _airborneFor;
    private Vector3 _lastVelocity;
    private Vector3 _lastPosition;
    private bool _haveVelocity;
    private float _tyreLevel;
    private bool _loopsOn;

    /// <summary>The engine layers' pitch now (for the telemetry and tests).</summary>
    public float EnginePitch { get; private set; } = 1f;
    /// <summary>0 at idle, 1 under full load.</summary>
    public float LoadMix => _loadMix;
    public int Gear { get; private set; } = 1;

    protected override void OnEnabled()
    {
        vehicle ??= FindInParents<RaycastVehicle>();
        doors ??= FindInParents<VehicleDoors>();
        _haveVelocity = false;
        _standing = false;
        _moving = false;
        _standingFor = 0f;
        _airborneFor = 0f;
        _doorsWereClosed = doors?.IsClosed ?? true;
        _loopsOn = false;
    }

    private void StartLoops()
    {
        StartLoop(engineIdle, 0.5f);
        StartLoop(engineLoad, 0f);
        StartLoop(tyres, 0f);
        _loopsOn = true;
    }

    private static void StartLoop(SoundSource? s, float volume)
    {
        if (s == null) return;
        s.loop = true;
        s.volume = volume;
        if (!s.IsPlaying) s.Play();
    }

    private T? FindInParents<T>() where T : Component
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.Object.Get<T>() is { } c) return c;
        return null;
    }

    protected override void OnFrame()
    {
        if (vehicle == null) return;
        // the loops stop with their objects when the bus is switched off; start them on the first frame back
        if (!_loopsOn) StartLoops();
        float dt = Clock.DeltaTime;
        float speed = MathF.Abs(vehicle.Speed);
        float throttle = Math.Clamp(MathF.Abs(vehicle.throttleInput), 0f, 1f);

        // Engine: where the speed sits in its gear gives the revs; the throttle moves the mix towards load.
        float lo = 0f, hi = gearTops.Length > 0 ? gearTops[0] : 10f;
        int gear = 1;
        for (int i = 0; i < gearTops.Length && speed > gearTops[i]; i++)
        {
            lo = gearTops[i];
            hi = i + 1 < gearTops.Length ? gearTops[i + 1] : gearTops[i] * 1.4f;
            gear = i + 2;
        }
        Gear = Math.Min(gear, Math.Max(1, gearTops.Length));
        float revs = Math.Clamp((speed - lo) / MathF.Max(0.1f, hi - lo), 0f, 1.2f);
        if (speed < 0.5f) revs = 0f;
        float targetMix = throttle > 0.05f ? 0.35f + 0.65f * throttle : 0f;
        _loadMix += (targetMix - _loadMix) * Math.Clamp(dt * 4f, 0f, 1f);
        EnginePitch = note * (0.78f + 0.55f * revs + 0.12f * _loadMix);
        if (engineIdle != null)
        {
            engineIdle.pitch = EnginePitch;
            engineIdle.volume = 0.55f * (1f - _loadMix) + 0.1f;
        }
        if (engineLoad != null)
        {
            engineLoad.pitch = EnginePitch;
            engineLoad.volume = _loadMix * (0.55f + 0.4f * revs);
        }

        // Air brake: once when the bus comes to rest, and a shorter breath as it sets off again.
        if (speed > MovingSpeed) _moving = true;
        if (_moving && speed < StoppedSpeed)
        {
            _moving = false;
            _standing = true;
            _standingFor = 0f;
            PlayOnce(airBrake, 0.9f, 1f);
        }
        if (_standing)
        {
            _standingFor += dt;
            if (speed > StoppedSpeed * 3f)
            {
                _standing = false;
                if (_standingFor > 1f) PlayOnce(airBrake, 0.35f, 1.25f);
            }
        }

        // Doors: the chime as they start to open, the movement both ways.
        if (doors != null)
        {
            bool closed = doors.IsClosed;
            if (_doorsWereClosed && !closed) { PlayOnce(doorChime, 0.8f, 1f); PlayOnce(doorMove, 0.7f, 1f); _doorsWereOpening = true; }
            else if (!closed && doors.IsOpen) _doorsWereOpening = false;
            else if (!_doorsWereClosed && !_doorsWereOpening && !closed && !doors.IsOpen) { PlayOnce(doorMove, 0.6f, 0.95f); _doorsWereOpening = true; }
            if (closed) _doorsWereOpening = false;
            _doorsWereClosed = closed;
        }

        // Tyres: in with the sideways pull beyond the squeal point, out quickly when it eases.
        float pull = MathF.Abs(vehicle.LateralAcceleration);
        float want = speed > 4f && vehicle.WheelsOnGround > 0 ? Math.Clamp((pull - squealFrom) / 2.5f, 0f, 1f) : 0f;
        _tyreLevel += (want - _tyreLevel) * Math.Clamp(dt * (want > _tyreLevel ? 6f : 10f), 0f, 1f);
        if (tyres != null)
        {
            tyres.volume = 0.7f * _tyreLevel;
            tyres.pitch = 0.9f + 0.25f * _tyreLevel;
        }
    }

    protected override void OnFixedStep()
    {
        if (vehicle?.Body is not { IsDynamic: true } body) { _haveVelocity = false; return; }
        var v = body.velocity;
        if (vehicle.WheelsOnGround == 0) _airborneFor += Clock.FixedStep;
        else
        {
            if (_airborneFor > 0.25f && _haveVelocity)
            {
                float down = MathF.Max(0f, -_lastVelocity.Y);
                if (down > 1.5f) PlayOnce(landing, Math.Clamp(down / 8f, 0.2f, 1f), 1f);
            }
            _airborneFor = 0f;
        }
        var at = vehicle.Transform.Position;
        // a reset or a stop's snap moves the bus by more than its speed could: not a blow
        if (_haveVelocity && Vector3.Distance(at, _lastPosition) > _lastVelocity.Length() * Clock.FixedStep * 2f + 0.5f) _haveVelocity = false;
        if (_haveVelocity)
        {
            // Brakes and tyres change the speed by well under a metre a second in one step; a wall does not.
            var dv = v - _lastVelocity;
            float sideways = new Vector2(dv.X, dv.Z).Length();
            if (sideways > impactFrom) PlayOnce(impact, Math.Clamp((sideways - impactFrom) / 6f + 0.25f, 0.25f, 1f), 1f);
        }
        _lastVelocity = v;
        _lastPosition = at;
        _haveVelocity = true;
    }

    private static void PlayOnce(SoundSource? s, float volume, float pitch)
    {
        if (s == null) return;
        s.volume = volume;
        s.pitch = pitch;
        s.Play();
    }
}
