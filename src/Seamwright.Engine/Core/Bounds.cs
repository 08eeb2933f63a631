using System.Numerics;

namespace Seamwright.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    /// <summary>The smallest corner.</summary>
    public readonly Vector3 Min;
    /// <summary>The largest corner.</summary>
    public readonly Vector3 Max;

    /// <summary>Creates a box from its two corners.</summary>
    public Bounds(Vector3 min, Vector3 max)
    {
        Min = min; Max = max;
    }

    /// <summary>The middle of the box.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;
    /// <summary>The full size on each axis.</summary>
    public Vector3 Size => Max - Min;

    /// <summary>True when, on every axis, each box's minimum is at most the other's maximum: touching boxes overlap.</summary>
    public bool Intersects(in Bounds other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X &&
        Min.Y <= other.Max.Y && other.Min.Y <= Max.Y &&
        Min.Z <= other.Max.Z && other.Min.Z <= Max.Z;

    /// <summary>True when <paramref name="point"/> lies inside the box or on its surface.</summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X &&
        point.Y >= Min.Y && point.Y <= Max.Y &&
        point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>The box around a set of points.</summary>
    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        var lo = points[0];
        var hi = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            lo = Vector3.Min(lo, points[i]);
            hi = Vector3.Max(hi, points[i]);
        }
        return new Bounds(lo, hi);
    }

    /// <inheritdoc/>
    public override string ToString() => $"Bounds(min {Min}, max {Max})";
}

/// <summary>A rectangle in screen pixels, origin top left, y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge.</summary>
    public float Right => X + Width;
    /// <summary>The bottom edge.</summary>
    public float Bottom => Y + Height;
    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
