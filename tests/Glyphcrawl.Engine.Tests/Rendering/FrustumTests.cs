using System.Numerics;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Engine.Tests.Rendering;

/// <summary>The view volume test that keeps unseen meshes from being drawn.</summary>
public sealed class FrustumTests
{
    // A camera at the origin looking down -Z (the GL convention), 90 degrees up and down, near 0.1, far 50.
    private static readonly Frustum View = Frustum.FromViewProjection(Perspective(90f, 1f, 0.1f, 50f));

    [Theory]
    [InlineData(0, 0, -10, 0.5f, true)]
    [InlineData(0, 0, 10, 0.5f, false)]
    [InlineData(0, 0, -60, 0.5f, false)]
    [InlineData(0, 0, -60, 11f, true)]
    [InlineData(-20, 0, -10, 0.5f, false)]
    [InlineData(-10.5f, 0, -10, 1f, true)]
    [InlineData(0, 12, -10, 1f, false)]
    [InlineData(0, 0, 0.5f, 1f, true)]
    public void A_sphere_is_kept_unless_it_lies_wholly_outside_one_side(float x, float y, float z, float radius, bool kept) =>
        Assert.Equal(kept, View.Intersects(new Vector3(x, y, z), radius));

    private static Matrix4x4 Perspective(float fov, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(f / aspect, 0, 0, 0, 0, f, 0, 0, 0, 0, (far + near) / (near - far), -1, 0, 0, 2 * far * near / (near - far), 0);
    }
}
