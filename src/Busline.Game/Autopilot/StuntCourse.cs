using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.LevelPlay;
using Busline.Game.Objectives;
using Busline.Game.Vehicle;

namespace Busline.Game.Autopilot;

/// <summary>
/// A stunt course as a course for the autopilot: the road its author declared (<see cref="StuntCoursePlan"/>),
/// the run-up speeds before the ramps, the nitro held through the stretches the course marks (with the
/// pointer on the nitro button, as a player holds it), the objective dialog confirmed with its button, and
/// complete when the level-complete dialog opens. Every other ending is a failure.
/// </summary>
public sealed class StuntCourse : ICoursePlan
{
    private readonly GameEngine _engine;
    private readonly StuntCoursePlan _plan;
    private readonly GameplayFreeModeScript _controller;
    private readonly ObjectiveDialogFreeModeScript? _dialog;
    private readonly Scene _scene;
    private readonly List<CoursePoint> _points = new();
    private int _near;
    private bool _holdingNitro;

    private StuntCourse(GameEngine engine, StuntCoursePlan plan, GameplayFreeModeScript controller)
    {
        _engine = engine;
        _plan = plan;
        _controller = controller;
        _scene = engine.ActiveScene;
        _dialog = engine.FindOfType<ObjectiveDialogFreeModeScript>();
        for (int i = 0; i < plan.points.Length; i++)
            _points.Add(new CoursePoint(plan.points[i], SpeedLimit: i < plan.speedLimits.Length ? plan.speedLimits[i] : 0f,
                MinSpeed: i < plan.minSpeeds.Length ? plan.minSpeeds[i] : 0f));
    }

    /// <summary>The plan of the running scene, or null with why not when it is no stunt course with a declared road.</summary>
    public static StuntCourse? For(GameEngine engine, out string? why)
    {
        why = null;
        var plan = engine.FindOfType<StuntCoursePlan>();
        var controller = engine.FindOfType<GameplayFreeModeScript>();
        if (controller == null) { why = "the running scene has no free-mode level controller"; return null; }
        if (plan == null) { why = "the running scene declares no stunt course road (StuntCoursePlan)"; return null; }
        if (plan.points.Length < 2) { why = "the stunt course's road has fewer than two points"; return null; }
        return new StuntCourse(engine, plan, controller);
    }

    public IReadOnlyList<CoursePoint> Points => _points;

    public float ElapsedCourseTime => _controller.IsDestroyed ? 0f : _controller.LevelTime - _controller.currentTime;

    /// <summary>The score reached so far, and the level's target.</summary>
    public int Score => GetPoints.instance is { IsDestroyed: false } p ? p.score : 0;
    public int Target => _controller.scoress;
    public int Balls => _plan.balls;

    public CourseOutcome Outcome => LevelCourse.Outcome(_engine, _scene, _controller);

    public CourseAction Act(int standingAt)
    {
        if (_dialog?.ObjectiveDialog is { ActiveInHierarchy: true } dialog)
        {
            var ok = LevelCourse.ConfirmButton(dialog);
            return ok != null ? CourseAction.TapOn(ok) : CourseAction.Hold;
        }
        if (!_controller.isGameStarted || _controller.HasEnded) { Nitro(false); return CourseAction.Hold; }
        Nitro(WantsNitro());
        return CourseAction.Drive;
    }

    /// <summary>Inside a stretch the course marks for nitro, with the button there to press.</summary>
    private bool WantsNitro()
    {
        var bus = _engine.FindOfType<VehicleManager>()?.m_currentVehicle;
        if (bus == null || _plan.nitroPoints.Length < 2) return false;
        var at = bus.Transform.Position;
        // the nearest point of the road, searched forwards from the last one
        float best = float.MaxValue;
        int from = _near;
        for (int i = from; i < Math.Min(from + 12, _plan.points.Length); i++)
        {
            float d = Vector3.DistanceSquared(at, _plan.points[i]);
            if (d < best) { best = d; _near = i; }
        }
        for (int k = 0; k + 1 < _plan.nitroPoints.Length; k += 2)
            if (_near >= _plan.nitroPoints[k] && _near <= _plan.nitroPoints[k + 1]) return true;
        return false;
    }

    private void Nitro(bool hold)
    {
        var button = _controller.nitrobutton;
        if (hold && button is { ActiveInHierarchy: true } && !_holdingNitro)
        {
            var p = _engine.Ui.CenterOf(button);
            _engine.Input.MovePointer(p);
            _engine.Input.PointerDown(p);
            _holdingNitro = true;
        }
        else if (!hold && _holdingNitro)
        {
            _engine.Input.PointerUp(_engine.Input.PointerPosition);
            _holdingNitro = false;
        }
    }
}
