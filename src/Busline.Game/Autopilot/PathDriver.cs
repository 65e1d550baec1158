using System.Numerics;
using Busline.Engine.Core;
using Busline.Game.Vehicle;
using Busline.Kit.Vehicles;

namespace Busline.Game.Autopilot;

/// <summary>
/// Drives one bus along a line of points with the player's own controls: every frame it works out a steer
/// value and a pedal value and hands them to the shared driving input, exactly the calls the on-screen
/// wheel and pedals make. Steering chases a point a little way ahead of the rear axle (the bus then
/// tracks the line with its rear wheels, so long buses do not cut corners into kerbs); the speed keeps
/// the sideways pull of bends to a comfortable share of what the bus allows and brakes in time for the
/// next stand.
/// </summary>
public sealed class PathDriver
{
    /// <summary>Braking the plan counts on, m/s² (the buses can do about three times that).</summary>
    public const float PlannedBraking = 2.2f;
    /// <summary>Metres before a stand at which the bus counts as standing at it once still.</summary>
    public const float StandTolerance = 2.5f;

    /// <summary>Extra steering, degrees per metre off the line.</summary>
    private const float CrossTrackGain = 3f;

    private readonly CoursePoint[] _points;
    private readonly Vector2[] _xz;
    private readonly float[] _s;
    private readonly float[] _limit;
    private readonly RaycastVehicle _bus;
    private readonly VehicleStandardInput _input;
    private readonly float _wheelbase, _rearZ;
    private float _lateral;
    private int _rearSeg, _centreSeg;

    /// <summary>Top speed on straight road, m/s.</summary>
    public float CruiseSpeed { get; set; }

    public PathDriver(IReadOnlyList<CoursePoint> points, RaycastVehicle bus, VehicleStandardInput input)
    {
        if (points.Count < 2) throw new ArgumentException("a course needs at least two points", nameof(points));
        _points = points.ToArray();
        _bus = bus;
        _input = input;
        int n = _points.Length;
        _xz = new Vector2[n];
        _s = new float[n];
        for (int i = 0; i < n; i++)
        {
            _xz[i] = new Vector2(_points[i].Position.X, _points[i].Position.Z);
            if (i > 0) _s[i] = _s[i - 1] + Vector2.Distance(_xz[i - 1], _xz[i]);
        }
        MeasureAxles(bus, out _wheelbase, out _rearZ);
        float g = bus.cornerLimit > 0f ? MathF.Min(0.72f * bus.cornerLimit, 0.3f) : 0.3f;
        _lateral = g * 9.81f;
        CruiseSpeed = MathF.Min(13.5f, bus.topSpeed * 0.9f);
        _limit = new float[n];
        for (int i = 0; i < n; i++) _limit[i] = PointLimit(i);
    }

    public int Count => _points.Length;
    public float Length => _s[^1];
    public float DistanceAt(int index) => _s[index];

    /// <summary>How far along the line the middle of the bus is, metres.</summary>
    public float Progress { get; private set; }

    /// <summary>Sideways distance of the rear axle from the line, metres.</summary>
    public float CrossTrack { get; private set; }

    public RaycastVehicle Bus => _bus;

    /// <summary>Drive on; <paramref name="standIndex"/> is the stand point to stop at next, or -1 for none.</summary>
    public void Drive(int standIndex)
    {
        var t = _bus.Transform;
        var fwd = Flat(t.Forward);
        var centre = new Vector2(t.Position.X, t.Position.Z);
        var rear = centre + fwd * _rearZ;
        float sRear = Project(rear, ref _rearSeg, out float cross);
        Progress = Project(centre, ref _centreSeg, out _);
        CrossTrack = cross;
        float v = _bus.Speed;

        // steering: pure pursuit from the rear axle
        float look = Math.Clamp(4f + 0.55f * MathF.Abs(v), 6f, 16f) + 0.3f * _wheelbase;
        var goal = PointAt(sRear + look);
        var to = goal - rear;
        var right = new Vector2(fwd.Y, -fwd.X);
        float x = Vector2.Dot(to, right), z = Vector2.Dot(to, fwd);
        float dist = MathF.Max(to.Length(), 1f);
        float alpha = MathF.Atan2(x, z);
        float effective = _wheelbase / (1f + _bus.rearSteer);
        float want = MathF.Atan(2f * effective * MathF.Sin(alpha) / dist) * (180f / MathF.PI);
        // a heavy bus runs a little wide of what the geometry asks: lean back onto the line
        want -= Math.Clamp(CrossTrackGain * cross, -10f, 10f);
        float steer = Math.Clamp(want / MathF.Max(LockAngle(v), 1f), -1f, 1f);
        bool saturated = MathF.Abs(want) >= 0.97f * LockAngle(v) && MathF.Abs(v) > 2f;
        if (saturated) Learn(MathF.Abs(_bus.LateralAcceleration));

        // speed: bends and the next stand ahead, braking in time for each
        float target = MathF.Min(CruiseSpeed, _limit[Math.Min(_centreSeg + 1, _points.Length - 1)]);
        float reach = v * v / (2f * PlannedBraking) + 30f;
        for (int j = _centreSeg + 1; j < _points.Length && _s[j] - Progress < reach; j++)
        {
            float lim = j == standIndex ? 0f : _limit[j];
            float d = MathF.Max(0f, _s[j] - Progress - (j == standIndex ? 0.4f : 0f));
            target = MathF.Min(target, MathF.Sqrt(lim * lim + 2f * PlannedBraking * d));
            if (j == standIndex) break;
        }
        // full lock and still running wide: the tyres are at their limit, so slow down until the line is back
        if (saturated) target = MathF.Min(target, MathF.Max(2.5f, MathF.Abs(v) - 1.5f));
        if (Progress >= _s[^1] - 0.3f) target = 0f;
        for (int j = _centreSeg + 1; j < _points.Length && _s[j] - Progress < 25f; j++)
            if (_points[j].MinSpeed > 0f && j != standIndex) { target = MathF.Max(target, _points[j].MinSpeed); break; }
        Pedal(target, v);
        _input.SetSteerInput(steer);
    }

    /// <summary>Brake to a standstill with the wheel held straight.</summary>
    public void Hold()
    {
        Pedal(0f, _bus.Speed);
        _input.SetSteerInput(0f);
    }

    /// <summary>Hands off every control.</summary>
    public void Release()
    {
        _input.SetRaceInput(0f);
        _input.SetSteerInput(0f);
    }

    private void Pedal(float target, float v)
    {
        float race;
        if (target <= 0.05f) race = v > 0.25f ? -Math.Clamp(0.15f + 0.25f * v, 0f, 1f) : 0f;
        else
        {
            float err = target - v;
            race = err >= 0f ? Math.Clamp(0.18f + 0.4f * err, 0f, 1f) : Math.Clamp(0.45f * err, -1f, 0f);
            // a negative pedal at a standstill would reverse
            if (race < 0f && v < 0.3f) race = 0f;
        }
        _input.SetRaceInput(race);
    }

    /// <summary>
    /// Some buses give less sideways grip than their limiter allows: at full lock the pull they manage is
    /// the most that bus can take, so bends are planned for a little less from then on.
    /// </summary>
    private void Learn(float pulled)
    {
        float lateral = MathF.Max(1f, 0.85f * pulled);
        if (lateral >= _lateral * 0.95f) return;
        _lateral = lateral;
        for (int i = 0; i < _limit.Length; i++) _limit[i] = PointLimit(i);
    }

    /// <summary>Steering lock the bus allows at this speed, as the vehicle itself works it out.</summary>
    private float LockAngle(float v)
    {
        float share = Math.Clamp(MathF.Abs(v) / MathF.Max(_bus.topSpeed, 1f), 0f, 1f);
        float lockAngle = _bus.maxSteerAngle + (_bus.highSpeedSteerAngle - _bus.maxSteerAngle) * share;
        if (_bus.cornerLimit > 0f && _wheelbase > 0f)
        {
            float v2 = MathF.Max(v * v, 1f);
            lockAngle = MathF.Min(lockAngle, MathF.Atan(_bus.cornerLimit * 9.81f * _wheelbase / v2) * (180f / MathF.PI));
        }
        return lockAngle;
    }

    /// <summary>Speed allowed through point i: the bend it makes, and its own limit.</summary>
    private float PointLimit(int i)
    {
        float lim = CruiseSpeed;
        if (_points[i].SpeedLimit > 0f) lim = MathF.Min(lim, _points[i].SpeedLimit);
        if (i == 0 || i == _points.Length - 1) return lim;
        var a = _xz[i] - _xz[i - 1];
        var b = _xz[i + 1] - _xz[i];
        float la = a.Length(), lb = b.Length();
        if (la < 1e-3f || lb < 1e-3f) return lim;
        float cos = Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f);
        float turn = MathF.Acos(cos);
        if (turn < 1e-3f) return lim;
        float radius = 0.5f * (MathF.Min(la, 8f) + MathF.Min(lb, 8f)) / turn;
        return MathF.Min(lim, MathF.Max(2.5f, MathF.Sqrt(_lateral * radius)));
    }

    /// <summary>Distance along the line of the point nearest to p, searching from the last segment onwards.</summary>
    private float Project(Vector2 p, ref int seg, out float cross)
    {
        int best = seg;
        float bestD = float.MaxValue, bestS = _s[seg];
        cross = 0f;
        int from = Math.Max(0, seg - 1), to = Math.Min(_points.Length - 2, seg + 8);
        for (int i = from; i <= to; i++)
        {
            var a = _xz[i];
            var ab = _xz[i + 1] - a;
            float len2 = ab.LengthSquared();
            float u = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * u;
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestD - 1e-4f)
            {
                bestD = d;
                best = i;
                bestS = _s[i] + MathF.Sqrt(len2) * u;
                var dir = len2 > 1e-8f ? ab / MathF.Sqrt(len2) : new Vector2(0f, 1f);   // along +Z, straight ahead
                cross = (p - q).X * dir.Y - (p - q).Y * dir.X;
            }
        }
        seg = best;
        return bestS;
    }

    private Vector2 PointAt(float s)
    {
        if (s <= 0f) return _xz[0];
        if (s >= _s[^1])
        {
            // beyond the end: carry on along the last segment
            var last = _xz[^1] - _xz[^2];
            float len = last.Length();
            return len > 1e-4f ? _xz[^1] + last / len * (s - _s[^1]) : _xz[^1];
        }
        int i = Math.Max(0, Math.Min(_rearSeg, _points.Length - 2));
        while (i > 0 && _s[i] > s) i--;
        while (i < _points.Length - 2 && _s[i + 1] < s) i++;
        float segLen = _s[i + 1] - _s[i];
        float u = segLen > 1e-6f ? (s - _s[i]) / segLen : 0f;
        return Vector2.Lerp(_xz[i], _xz[i + 1], u);
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        float len = f.Length();
        return len > 1e-6f ? f / len : new Vector2(0f, 1f);
    }

    /// <summary>
    /// Wheelbase and the place along the bus (its local z) of the axle that does not steer, from the wheel
    /// objects: the rear axle, or on a bus whose rear wheels steer, the middle one.
    /// </summary>
    private static void MeasureAxles(RaycastVehicle bus, out float wheelbase, out float rearZ)
    {
        float front = 0f, rear = 0f, fixedZ = 0f;
        int nf = 0, nr = 0, nfixed = 0;
        void Walk(Transform t)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.Child(i);
                var name = c.Object.Name;
                if (name.StartsWith("Wheel", StringComparison.Ordinal))
                {
                    float z = bus.Transform.InverseTransformPoint(c.Position).Z;
                    if (name.StartsWith("WheelF", StringComparison.Ordinal)) { front += z; nf++; continue; }
                    rear += z;
                    nr++;
                    if (!name.StartsWith("WheelR", StringComparison.Ordinal)) { fixedZ += z; nfixed++; }
                }
                else Walk(c);
            }
        }
        Walk(bus.Transform);
        if (nf == 0 || nr == 0) { wheelbase = 6f; rearZ = -3f; return; }
        front /= nf;
        rear /= nr;
        wheelbase = MathF.Max(1f, front - rear);
        rearZ = bus.rearSteer > 0f && nfixed > 0 ? fixedZ / nfixed : rear;
    }
}
