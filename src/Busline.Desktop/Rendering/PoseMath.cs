using System.Numerics;

namespace Busline.Desktop.Rendering;

/// <summary>The walking pose: legs and arms swing about their own X axis at their origin (hip, shoulder).</summary>
public static class PoseMath
{
    public const string WalkPose = "Walk";
    private const float StepsPerSecond = 1.6f;
    private const float SwingRadians = 30f * MathF.PI / 180f;

    /// <summary>Swing angle of a limb by name at a time; 0 for anything that is not a limb.</summary>
    public static float LimbAngle(string name, double time, float speed)
    {
        float swing = MathF.Sin((float)(time * Math.Max(speed, 0f) * MathF.Tau * StepsPerSecond)) * SwingRadians;
        return name switch
        {
            "LeftLeg" => swing,
            "RightLeg" => -swing,
            "LeftArm" => -swing * 0.8f,
            "RightArm" => swing * 0.8f,
            _ => 0f,
        };
    }

    /// <summary>
    /// The matrix that, multiplied after a world matrix below the limb, turns it by the angle about the
    /// limb's own X axis through the limb's origin (row-vector convention).
    /// </summary>
    public static Matrix4x4 Swing(Matrix4x4 limbWorld, float angle)
    {
        Matrix4x4.Invert(limbWorld, out var inv);
        return inv * Matrix4x4.CreateRotationX(angle) * limbWorld;
    }
}
