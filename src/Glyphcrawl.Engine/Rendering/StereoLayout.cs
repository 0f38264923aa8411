using System.Numerics;

namespace Glyphcrawl.Engine.Rendering;

/// <summary>One eye's part of the window in stereo rendering, and where the widgets go in it.</summary>
/// <param name="X">Left edge of the eye's view in window pixels.</param>
/// <param name="Width">Width of the eye's view in pixels (the height is the window's).</param>
/// <param name="EyeOffset">How far the eye sits along the camera's right axis, in metres.</param>
/// <param name="WidgetOrigin">Where the top left of the widget layout is drawn, in window pixels.</param>
/// <param name="WidgetScale">Scale of the widget layout (1 draws it at the window's size).</param>
public readonly record struct EyeView(StereoEyes Eye, int X, int Width, float EyeOffset, Vector2 WidgetOrigin, float WidgetScale)
{
    /// <summary>The middle of the eye's view: the gaze pointer, in window pixels.</summary>
    public Vector2 Centre(int screenHeight) => new(X + Width / 2f, screenHeight / 2f);
}

/// <summary>
/// The side-by-side layout of stereo rendering, shared by every renderer: the left eye in the left half
/// of the window, the right eye in the right half, each moved half the eye separation sideways. Each eye
/// draws the whole widget layout at the size that fits its half, keeping its proportions and centred,
/// so the middle of the layout is the middle of the eye's view (where the gaze pointer is).
/// </summary>
public static class StereoLayout
{
    public static EyeView Left(int screenWidth, int screenHeight, float eyeSeparation) =>
        For(StereoEyes.Left, 0, screenWidth / 2, screenWidth, screenHeight, -eyeSeparation * 0.5f);

    public static EyeView Right(int screenWidth, int screenHeight, float eyeSeparation) =>
        For(StereoEyes.Right, screenWidth / 2, screenWidth - screenWidth / 2, screenWidth, screenHeight, eyeSeparation * 0.5f);

    private static EyeView For(StereoEyes eye, int x, int width, int screenWidth, int screenHeight, float offset)
    {
        float scale = Math.Min(width / (float)Math.Max(1, screenWidth), 1f);
        var origin = new Vector2(x + (width - screenWidth * scale) / 2f, (screenHeight - screenHeight * scale) / 2f);
        return new EyeView(eye, x, width, offset, origin, scale);
    }
}
