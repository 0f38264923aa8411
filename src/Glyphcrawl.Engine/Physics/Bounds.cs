using System.Numerics;

namespace Glyphcrawl.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    /// <summary>True when the boxes overlap or only touch: on every axis each minimum is at most the other's maximum.</summary>
    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X &&
        Min.Y <= other.Max.Y && other.Min.Y <= Max.Y &&
        Min.Z <= other.Max.Z && other.Min.Z <= Max.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Bounds Encapsulate(Bounds o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    /// <summary>The world box of a local box transformed by a row-vector matrix.</summary>
    public static Bounds Transform(Vector3 localCenter, Vector3 localHalfExtents, Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(localCenter, m);
        Vector3 e = new(
            MathF.Abs(m.M11) * localHalfExtents.X + MathF.Abs(m.M21) * localHalfExtents.Y + MathF.Abs(m.M31) * localHalfExtents.Z,
            MathF.Abs(m.M12) * localHalfExtents.X + MathF.Abs(m.M22) * localHalfExtents.Y + MathF.Abs(m.M32) * localHalfExtents.Z,
            MathF.Abs(m.M13) * localHalfExtents.X + MathF.Abs(m.M23) * localHalfExtents.Y + MathF.Abs(m.M33) * localHalfExtents.Z);
        return new Bounds(c - e, c + e);
    }
}
