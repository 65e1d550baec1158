using Busline.Engine.Core;

namespace Busline.Game.Autopilot;

public enum CourseActionKind
{
    /// <summary>Drive on towards the next stand (or go on from the stand the bus is at).</summary>
    Drive,
    /// <summary>Stand still where the bus is.</summary>
    Hold,
    /// <summary>Tap <see cref="CourseAction.Target"/> with the pointer, as a player would; the bus holds meanwhile.</summary>
    Tap,
}

public readonly record struct CourseAction(CourseActionKind Kind, SceneObject? Target = null)
{
    public static CourseAction Drive => new(CourseActionKind.Drive);
    public static CourseAction Hold => new(CourseActionKind.Hold);
    public static CourseAction TapOn(SceneObject target) => new(CourseActionKind.Tap, target);
}
