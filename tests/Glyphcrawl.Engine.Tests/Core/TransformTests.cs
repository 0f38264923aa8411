/*
 * Checks a scene object's transform from its local settings: the forward vector and read-back
 * pitch that follow from LocalEulerAngles, and the world position a child takes from its parent.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Angles are in degrees and an unturned object faces +Z, so a pitch of -20 tilts forward up to
    /// (0, sin 20, cos 20), about (0, 0.342, 0.940).
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(-20, 0, 0, 0, 0.34202, 0.93969)]
    public void Euler_angles_follow_the_conventions(float pitch, float yaw, float roll, float fx, float fy, float fz)
    {
        var o = new SceneObject();
        o.Transform.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        Vector3 f = o.Transform.Forward;
        Assert.Equal(fx, f.X, 3);
        Assert.Equal(fy, f.Y, 3);
        Assert.Equal(fz, f.Z, 3);
    }

    [Theory]
    [InlineData(-20, 340)]
    [InlineData(20, 20)]
    [InlineData(370, 10)]
    public void Pitch_reads_back_in_0_to_360(float set, float expected)
    {
        var o = new SceneObject();
        o.Transform.LocalEulerAngles = new Vector3(set, 0, 0);
        Assert.Equal(expected, o.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void Child_world_pose_follows_parent()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        parent.AddChild(child);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The parent's yaw of 90 turns the child's local (0, 0, 2) into (2, 0, 0), and its
        // position adds (1, 0, 0), so X is 3.
        Vector3 p = child.Transform.Position;
        Assert.Equal(3, p.X, 3);
        Assert.Equal(0, p.Z, 3);
    }
}
