using System.Numerics;

namespace Busline.Engine.Models;

/// <summary>An axis-aligned box; <see cref="Empty"/> holds nothing and grows from the first point.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public static readonly BoundingBox Empty = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public bool IsEmpty => Min.X > Max.X;
    public Vector3 Centre => IsEmpty ? Vector3.Zero : (Min + Max) * 0.5f;
    public Vector3 Size => IsEmpty ? Vector3.Zero : Max - Min;

    public BoundingBox Grow(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public BoundingBox Union(BoundingBox b) => b.IsEmpty ? this : IsEmpty ? b : new(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    /// <summary>The box around this box's eight corners moved by <paramref name="m"/>.</summary>
    public BoundingBox Transformed(Matrix4x4 m)
    {
        if (IsEmpty) return this;
        var result = Empty;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            result = result.Grow(Vector3.Transform(corner, m));
        }
        return result;
    }

    /// <summary>The same box seen from the game's side of the X mirror (model files are right-handed).</summary>
    public BoundingBox MirroredX() => IsEmpty ? this : new(new Vector3(-Max.X, Min.Y, Min.Z), new Vector3(-Min.X, Max.Y, Max.Z));
}
