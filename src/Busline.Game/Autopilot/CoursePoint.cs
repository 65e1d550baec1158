using System.Numerics;

namespace Busline.Game.Autopilot;

/// <summary>
/// One point of a course. <paramref name="SpeedLimit"/> caps the speed on the way to this point (metres per
/// second, 0 = the autopilot's own choice); <paramref name="Stop"/> makes the bus stand still on it until
/// the plan lets it go; <paramref name="MinSpeed"/> asks for at least that speed here (a ramp to clear).
/// </summary>
public readonly record struct CoursePoint(Vector3 Position, float SpeedLimit = 0f, bool Stop = false, float MinSpeed = 0f);
