using System.Numerics;

namespace Busline.Engine.Core;

/// <summary>The world's axes: +Y up, +Z forward, +X right.</summary>
public static class Vector3Axes
{
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Right = new(1, 0, 0);
}
