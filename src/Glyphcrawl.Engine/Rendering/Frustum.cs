using System.Numerics;

namespace Glyphcrawl.Engine.Rendering;

/// <summary>
/// The six planes of a view volume, taken from a view-projection matrix in row-vector form (a point p
/// is in clip space at p × M, with clip depth −1 to 1). Renderers skip what lies wholly outside.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = Normalise(left);
        _right = Normalise(right);
        _bottom = Normalise(bottom);
        _top = Normalise(top);
        _near = Normalise(near);
        _far = Normalise(far);
    }

    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        // Columns of the matrix: clip x, y, z, w of a point are its dot products with them.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(w + x, w - x, w + y, w - y, w + z, w - z);
    }

    /// <summary>False when the sphere lies wholly outside one of the planes (it cannot be seen).</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Distance(_left, centre) >= -radius && Distance(_right, centre) >= -radius &&
        Distance(_bottom, centre) >= -radius && Distance(_top, centre) >= -radius &&
        Distance(_near, centre) >= -radius && Distance(_far, centre) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalise(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0 ? plane / length : plane;
    }
}
