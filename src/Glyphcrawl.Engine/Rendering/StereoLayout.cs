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
/// draws the whole widget layout at the size that fits its half, keeping its proportions, with the point
/// of the layout that the gaze is on (its middle, moved by the gaze offset) at the middle of the eye's
/// view, where the gaze pointer is: turning the head (the gaze offset) moves the gaze across the layout.
/// </summary>
public static class StereoLayout
{
    /// <param name="gazeOffset">Where the gaze is on the layout, from its middle, in fractions of the layout.</param>
    public static EyeView Left(int screenWidth, int screenHeight, float eyeSeparation, Vector2 gazeOffset = default) =>
        For(StereoEyes.Left, 0, screenWidth / 2, screenWidth, screenHeight, -eyeSeparation * 0.5f, gazeOffset);

    public static EyeView Right(int screenWidth, int screenHeight, float eyeSeparation, Vector2 gazeOffset = default) =>
        For(StereoEyes.Right, screenWidth / 2, screenWidth - screenWidth / 2, screenWidth, screenHeight, eyeSeparation * 0.5f, gazeOffset);

    private static EyeView For(StereoEyes eye, int x, int width, int screenWidth, int screenHeight, float offset, Vector2 gaze)
    {
        float scale = Math.Min(width / (float)Math.Max(1, screenWidth), 1f);
        var origin = new Vector2(x + (width - screenWidth * scale) / 2f, (screenHeight - screenHeight * scale) / 2f)
            - gaze * new Vector2(screenWidth, screenHeight) * scale;
        return new EyeView(eye, x, width, offset, origin, scale);
    }
}
