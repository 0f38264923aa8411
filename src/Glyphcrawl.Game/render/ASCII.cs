using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Render;

/// <summary>
/// The ASCII character pass with its text console: the camera's picture is redrawn as character cells
/// from a ten-glyph ramp, and a console grid of characters is laid over it.
/// </summary>
public sealed partial class ASCII : Behaviour
{
    public enum ColorMode
    {
        ORIGINAL = 0,
        DECIMATED = 1,
        ONE_BIT = 2,
        OVERLAY_ONLY = 3,
    }

    /// <summary>The behaviour activated most recently: the console's entry point for other code.</summary>
    public static ASCII? Instance;

    public Material? mat;
    public int charWidth;
    public int charHeight;
    public char[][] mappedChars = Array.Empty<char[]>();
    public Texture2D? charsGradient;
    public bool isOverlayDirty;
    public Texture2D? overlayTexture;
    public bool pixelate = true;
    public float tranparency;
    public Color background = new(0, 0, 0, 1);
    public Color foreground = new(1, 1, 1, 1);
    public string lookupChars = string.Empty;
    public uint columns = 120;
    public uint rows = 120;
    public ColorMode colorMode = ColorMode.ORIGINAL;
    public Texture2D? bitmapFont;
    public string characterMapping = string.Empty;
}
