using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Engine.Rendering;

/// <summary>Which eyes a camera renders to in the stereo mode.</summary>
[Flags]
public enum StereoEyes
{
    None = 0,
    Left = 1,
    Right = 2,
    Both = Left | Right,
}

/// <summary>
/// A camera: renders the scene from its object's pose, then runs the full-screen passes of the
/// behaviours on its object in component order.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera (see <see cref="EngineHost.MainCamera"/>).</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.05f;

    public float FarClip { get; set; } = 200f;

    public Color BackgroundColor { get; set; } = new(0.02f, 0.02f, 0.03f, 1f);

    /// <summary>Distance fog towards <see cref="BackgroundColor"/>; it is complete at the draw distance of the quality preset.</summary>
    public bool Fog { get; set; } = true;

    /// <summary>Where the fog starts, as a fraction of the draw distance.</summary>
    public float FogStart { get; set; } = 0.3f;

    public bool Enabled { get; set; } = true;

    /// <summary>Cameras render in ascending depth; a higher depth draws over a lower one.</summary>
    public float Depth { get; set; }

    /// <summary>Eyes this camera renders to (both by default; stereo cameras in the headset mode).</summary>
    public StereoEyes TargetEyes { get; set; } = StereoEyes.Both;

    /// <summary>Distance between the two eyes in the stereo mode, in metres.</summary>
    public float EyeSeparation { get; set; } = 0.064f;

    /// <summary>The render layers this camera draws, one bit per layer (all by default).</summary>
    public uint CullingMask { get; set; } = uint.MaxValue;

    /// <summary>True when this camera draws <paramref name="renderer"/>'s layer.</summary>
    public bool Draws(MeshRenderer renderer) => renderer.Layer is >= 0 and < 32 && (CullingMask & (1u << renderer.Layer)) != 0;

    /// <summary>Width ÷ height of the picture; the host keeps it in step with the window.</summary>
    public float Aspect => Host is { } h && h.ScreenHeight > 0 ? h.ScreenWidth / (float)h.ScreenHeight : 16f / 9f;

    /// <summary>
    /// The world point at viewport (x, y) and depth z metres in front of the camera; viewport (0, 0) is
    /// the bottom left of the view and (1, 1) the top right.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float x = (viewport.X * 2f - 1f) * tanHalf * Aspect * viewport.Z;
        float y = (viewport.Y * 2f - 1f) * tanHalf * viewport.Z;
        return Transform.TransformPoint(Divide(new Vector3(x, y, viewport.Z), Transform.LossyScale));
    }

    /// <summary>A ray from the camera through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        Vector3 far = ViewportToWorldPoint(new Vector3(viewport, 1f));
        Vector3 origin = Transform.Position;
        return new Ray(origin, Vector3.Normalize(far - origin));
    }

    /// <summary>A ray from the camera through a screen pixel ((0, 0) at the top left).</summary>
    public Ray ScreenPointToRay(Vector2 pixel, Vector2 screenSize) =>
        ViewportPointToRay(new Vector2(pixel.X / screenSize.X, 1f - pixel.Y / screenSize.Y));

    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out Matrix4x4 v);
            return v;
        }
    }

    private static Vector3 Divide(Vector3 a, Vector3 s) => MathUtil.Divide(a, s);

    internal override void OnAttachedToScene(Scene scene) => scene.Register<Camera>(this);

    internal override void OnRemovedFromScene(Scene scene) => scene.Unregister<Camera>(this);
}
