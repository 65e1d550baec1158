using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Game.Foundation;
using Busline.Game.Vehicle;
using Busline.Kit.Vehicles;

namespace Busline.Game.Tests.Objectives;

/// <summary>A real career level, loaded from a fresh store with one bus chosen and the objective dialog confirmed with the pointer.</summary>
internal static class CareerLevelHost
{
    public static void Start(HeadlessHost host, int level, int bus = 1)
    {
        host.FrameTime = 1f / 60f;
        host.Prefs.SetInt(PrefKeys.SelectedMode, 2);
        host.Prefs.SetInt(PrefKeys.SelectedBus, bus);
        host.Prefs.SetInt(PrefKeys.CurrentLevel, level);
        host.Prefs.SetInt(PrefKeys.TotalLevels, level);
        host.Load("Level" + level);
        host.Step();
        host.Click("/LevelUI/Canvas/Objective/Panel/Start");
    }

    public static RaycastVehicle DrivenBus(this HeadlessHost host) => host.Engine.FindOfType<VehicleManager>()!.m_currentVehicle!;

    /// <summary>Puts the bus, still, at a place on the road (a little above it, to settle) facing the given way.</summary>
    public static void Put(this HeadlessHost host, Vector3 at, Quaternion heading)
    {
        var bus = host.DrivenBus();
        bus.Transform.SetPositionAndRotation(at + new Vector3(0, 0.1f, 0), heading);
        if (bus.Body is { } b) { b.velocity = Vector3.Zero; b.angularVelocity = Vector3.Zero; }
        host.Step();
    }

    /// <summary>Steps until the condition holds, at most the given seconds; the seconds it took.</summary>
    public static float Until(this HeadlessHost host, Func<bool> condition, float seconds)
    {
        int frames = (int)(seconds / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return i * host.FrameTime;
            host.Step();
        }
        throw new Xunit.Sdk.XunitException($"not within {seconds} s");
    }

    public static float YawDifference(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2f * MathF.Acos(Math.Clamp(dot, 0f, 1f)) * 180f / MathF.PI;
    }
}
