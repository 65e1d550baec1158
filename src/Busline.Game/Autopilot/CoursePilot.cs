using Busline.Engine.Core;
using Busline.Game.Vehicle;
using Busline.Kit.Vehicles;

namespace Busline.Game.Autopilot;

/// <summary>
/// The autopilot's frame-by-frame decisions: asks the plan what is wanted, drives on towards the next stand
/// or holds, and says when the pointer has to tap something. It never moves the bus itself; it only
/// works the controls.
/// </summary>
public sealed class CoursePilot
{
    /// <summary>A bus that stays below walking pace this long while it should be driving is stuck.</summary>
    public const float StuckSeconds = 12f;
    /// <summary>Longest wait at one stand before the pilot gives up.</summary>
    public const float StandSeconds = 30f;

    private readonly ICoursePlan _plan;
    private readonly GameEngine _engine;
    private PathDriver? _driver;
    private int _nextStand;
    private float _slowFor, _standingFor;

    public CoursePilot(GameEngine engine, ICoursePlan plan)
    {
        _engine = engine;
        _plan = plan;
        _nextStand = NextStand(-1);
    }

    public ICoursePlan Plan => _plan;
    public PathDriver? Driver => _driver;

    /// <summary>Index of the stand point the bus heads for, or -1 when none is left.</summary>
    public int NextStandIndex => _nextStand;

    /// <summary>Set when the pilot gave up (stuck, or waited too long); the course is then failed.</summary>
    public string? Trouble { get; private set; }

    /// <summary>
    /// One frame's decision, made before the frame runs. Returns the object to tap, or null when the frame
    /// can simply run with the controls as now set.
    /// </summary>
    public SceneObject? Update(float dt)
    {
        if (_driver == null && !Attach()) return ActWithoutBus();

        var driver = _driver!;
        var bus = driver.Bus;
        bool frozen = bus.Body is { IsDynamic: false };
        bool still = frozen || MathF.Abs(bus.Speed) < 0.3f;
        int standing = -1;
        if (_nextStand >= 0 && still && driver.Progress >= driver.DistanceAt(_nextStand) - PathDriver.StandTolerance) standing = _nextStand;
        if (frozen && _nextStand >= 0) standing = _nextStand;

        var act = _plan.Act(standing);
        switch (act.Kind)
        {
            case CourseActionKind.Tap:
                driver.Hold();
                return act.Target;
            case CourseActionKind.Hold:
                driver.Hold();
                if (standing >= 0 && (_standingFor += dt) > StandSeconds)
                    Trouble = $"waited {StandSeconds:0} s at stand {StandNumber(standing)} without being let go";
                return null;
        }
        if (standing >= 0)
        {
            _nextStand = NextStand(standing);
            _standingFor = 0f;
        }
        driver.Drive(_nextStand);
        if (MathF.Abs(bus.Speed) < 0.5f && driver.Progress < driver.Length - 1f && !frozen)
        {
            if ((_slowFor += dt) > StuckSeconds)
                Trouble = $"stuck {driver.Progress:0} m along the route (at {bus.Transform.Position.X:0.0}, {bus.Transform.Position.Z:0.0})";
        }
        else _slowFor = 0f;
        return null;
    }

    /// <summary>Lets go of every control.</summary>
    public void Release() => _driver?.Release();

    private SceneObject? ActWithoutBus()
    {
        var act = _plan.Act(-1);
        return act.Kind == CourseActionKind.Tap ? act.Target : null;
    }

    private bool Attach()
    {
        var manager = _engine.FindOfType<VehicleManager>();
        var bus = manager?.m_currentVehicle;
        var input = manager?.m_commonInput;
        if (bus == null || input == null || bus.Body == null) return false;
        _driver = new PathDriver(_plan.Points, bus, input);
        return true;
    }

    private int NextStand(int after)
    {
        var points = _plan.Points;
        for (int i = after + 1; i < points.Count; i++)
            if (points[i].Stop) return i;
        return -1;
    }

    private int StandNumber(int index)
    {
        int n = 0;
        for (int i = 0; i <= index; i++) if (_plan.Points[i].Stop) n++;
        return n;
    }
}
