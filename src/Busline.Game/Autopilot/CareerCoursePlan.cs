using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.LevelPlay;
using Busline.Game.Objectives;

namespace Busline.Game.Autopilot;

/// <summary>
/// A career level as a course: its declared route, a stand at every stop, the objective dialog confirmed
/// with its button, the door button tapped once the stop has the bus, and complete when the level-complete
/// dialog opens. Any other ending (the clock, a closed road, the level left) is a failure.
/// </summary>
public sealed class CareerCoursePlan : ICoursePlan
{
    private readonly GameEngine _engine;
    private readonly RoutePath _route;
    private readonly GameplayScript _controller;
    private readonly ObjectiveDialogScript? _dialog;
    private readonly Scene _scene;
    private readonly List<CoursePoint> _points = new();
    private readonly Dictionary<int, SceneObject> _stopAt = new();

    private CareerCoursePlan(GameEngine engine, RoutePath route, GameplayScript controller)
    {
        _engine = engine;
        _route = route;
        _controller = controller;
        _scene = engine.ActiveScene;
        _dialog = engine.FindOfType<ObjectiveDialogScript>();
        for (int i = 0; i < route.points.Length; i++) _points.Add(new CoursePoint(route.points[i]));
        for (int k = 0; k < route.stops.Length; k++)
        {
            int i = route.StopPoint(k);
            _points[i] = _points[i] with { Stop = true };
            _stopAt[i] = route.stops[k];
        }
    }

    /// <summary>The plan of the running scene, or null with why not when it is no career level with a route.</summary>
    public static CareerCoursePlan? For(GameEngine engine, out string? why)
    {
        why = null;
        var route = engine.FindOfType<RoutePath>();
        var controller = engine.FindOfType<GameplayScript>();
        if (controller == null) { why = "the running scene has no career level controller"; return null; }
        if (route == null) { why = "the running scene declares no route (RoutePath)"; return null; }
        if (route.points.Length < 2 || route.stops.Length == 0) { why = "the level's route has no points or no stops"; return null; }
        return new CareerCoursePlan(engine, route, controller);
    }

    public IReadOnlyList<CoursePoint> Points => _points;

    public float ElapsedCourseTime => _controller.IsDestroyed ? 0f : _controller.LevelTime - _controller.currentTime;

    public CourseOutcome Outcome => LevelCourse.Outcome(_engine, _scene, _controller);

    public CourseAction Act(int standingAt)
    {
        if (_dialog?.ObjectiveDialog is { ActiveInHierarchy: true } dialog)
        {
            var ok = LevelCourse.ConfirmButton(dialog);
            return ok != null ? CourseAction.TapOn(ok) : CourseAction.Hold;
        }
        if (!GameplayScript.isGameStarted) return CourseAction.Hold;
        if (standingAt < 0) return CourseAction.Drive;
        if (!_stopAt.TryGetValue(standingAt, out var stop) || stop.IsDestroyed) return CourseAction.Drive;
        if (stop.Get<ParkingPositionScript>() is { OpenGateButton: { ActiveInHierarchy: true } door }) return CourseAction.TapOn(door);
        return CourseAction.Hold;
    }
}
