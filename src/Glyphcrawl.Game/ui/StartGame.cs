using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// A full-screen overlay that fades from black: every frame (counted in frames, not seconds) the fade
/// advances by 0.005 up to 1 and the image becomes black with opacity 1 − <see cref="alpha"/>.
/// </summary>
public sealed class StartGame : Behaviour
{
    public const float StepPerFrame = 0.005f;

    public ImageWidget? whiteImage;
    public float alpha = 1f;

    protected override void OnFrame()
    {
        alpha = MathF.Min(alpha + StepPerFrame, 1f);
        if (whiteImage != null)
        {
            whiteImage.Color = new Color(1f, 1f, 1f, 1f) - new Color(1f, 1f, 1f, alpha);
        }
    }
}

/// <summary>
/// The overlay's reverse twin: its fade advances alike, but its colour is taken on the 0 to 255 scale,
/// (255, 255, 255, 255) minus (255, 255, 255, alpha), so its opacity is at least 254 and counts as 1:
/// the image is opaque black on every frame.
/// </summary>
public sealed class StartGameRev : Behaviour
{
    public ImageWidget? whiteImage;
    public float alpha = 1f;

    protected override void OnFrame()
    {
        alpha = MathF.Min(alpha + StartGame.StepPerFrame, 1f);
        if (whiteImage != null)
        {
            Color c = new Color(255f, 255f, 255f, 255f) - new Color(255f, 255f, 255f, alpha);
            whiteImage.Color = c with { A = Math.Clamp(c.A, 0f, 1f) };
        }
    }
}
