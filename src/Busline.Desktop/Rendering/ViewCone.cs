using System.Numerics;

namespace Busline.Desktop.Rendering;

/// <summary>
/// A cheap visibility test: the cone around the camera's view (its half-angle reaches the screen's
/// corners) and the far plane. A bounding sphere wholly outside is not drawn.
/// </summary>
public readonly struct ViewCone
{
    private readonly Vector3 _eye, _forward;
    private readonly float _halfAngle, _far;

    public ViewCone(Vector3 eye, Vector3 forward, float fovYDegrees, float aspect, float far)
    {
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        float tanHalf = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        _halfAngle = MathF.Atan(tanHalf * MathF.Sqrt(1f + aspect * aspect));
        _far = far;
    }

    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float dist = d.Length();
        if (dist <= radius) return true;
        if (dist - radius > _far) return false;
        float cos = Math.Clamp(Vector3.Dot(d, _forward) / dist, -1f, 1f);
        float angle = MathF.Acos(cos);
        return angle <= _halfAngle + MathF.Asin(MathF.Min(radius / dist, 1f));
    }
}
