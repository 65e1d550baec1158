using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Data;

namespace Busline.Game.Objectives;

/// <summary>
/// The road of a stunt course as its author laid it: points in driving order at road height, the least speed
/// wanted at each (the run-up to a ramp), and where the nitro is worth holding (pairs of point indexes, from
/// and to). The autopilot drives it; the level itself does not need it.
/// </summary>
public sealed class StuntCoursePlan : Component, ISceneCheck
{
    public Vector3[] points = Array.Empty<Vector3>();
    public float[] minSpeeds = Array.Empty<float>();
    /// <summary>The most speed worth carrying through each point (bends), 0 for no limit.</summary>
    public float[] speedLimits = Array.Empty<float>();
    public int[] nitroPoints = Array.Empty<int>();
    /// <summary>How many footballs stand on the road (for the score margin).</summary>
    public int balls;

    public void Check(SceneCheckContext ctx)
    {
        if (points.Length < 2) ctx.Report("needs at least two points of road");
        if (minSpeeds.Length != 0 && minSpeeds.Length != points.Length)
            ctx.Report($"has {minSpeeds.Length} least speeds for {points.Length} points");
        if (speedLimits.Length != 0 && speedLimits.Length != points.Length)
            ctx.Report($"has {speedLimits.Length} speed limits for {points.Length} points");
        if (nitroPoints.Length % 2 != 0) ctx.Report("nitroPoints must come in pairs (from, to)");
        foreach (var i in nitroPoints)
            if (i < 0 || i >= points.Length) { ctx.Report($"nitro point {i} is not a point of the road"); break; }
    }
}
