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

    /// <summary>One console cell: a character with its foreground and background colours.</summary>
    public struct OverlayChar
    {
        public char c;
        public Color foreground;
        public Color background;

        /// <summary>A cell on the active console's <see cref="background"/> (opaque black without one).</summary>
        public OverlayChar(char c, Color foreground)
            : this(c, foreground, Instance?.background ?? new Color(0, 0, 0, 1))
        {
        }

        public OverlayChar(char c, Color foreground, Color background)
        {
            this.c = c;
            this.foreground = foreground;
            this.background = background;
        }
    }

    /// <summary>
    /// The behaviour activated most recently: the console's entry point for other code. Each host keeps
    /// its own; this names the one of the host at work on the calling thread (<see cref="EngineHost.Current"/>).
    /// </summary>
    public static ASCII? Instance
    {
        get => For(EngineHost.Current);
        set
        {
            if (EngineHost.Current is { } host)
            {
                host.Services.Get<ActiveConsole>().Console = value;
            }
        }
    }

    public Material? mat;
    public int charWidth;
    public int charHeight;
    public char[][] mappedChars = Array.Empty<char[]>();
    public Texture2D? charsGradient;
    public bool isOverlayDirty;
    public OverlayChar[][] overlay = Array.Empty<OverlayChar[]>();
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
    public OverlayChar Whitespace = new(' ', new Color(1, 1, 1, 1), new Color(0, 0, 0, 0));

    /// <summary>Overlay rebuilds so far (each one redraws the whole console image).</summary>
    public int OverlayRebuilds { get; private set; }

    private readonly Dictionary<char, bool[]> _glyphMasks = new();

    /// <summary>The value sent as "colorMode" for a colour mode.</summary>
    public static int ShaderColorMode(ColorMode mode) => mode == ColorMode.OVERLAY_ONLY ? 2 : (int)mode;

    /// <summary>The value sent as "overlayOnly" for a colour mode.</summary>
    public static int ShaderOverlayOnly(ColorMode mode) => mode == ColorMode.OVERLAY_ONLY ? 1 : 0;

    /// <summary>The ramp as used: the first ten characters, a shorter one padded with its last character.</summary>
    public static string PadLookup(string chars)
    {
        if (chars.Length >= 10)
        {
            return chars;
        }
        return chars + new string(chars[^1], 10 - chars.Length);
    }

    /// <summary>The console activated most recently in <paramref name="host"/>, or null.</summary>
    public static ASCII? For(EngineHost? host) => host?.Services.Find<ActiveConsole>()?.Console;

    protected override void OnActivated()
    {
        Host!.Services.Get<ActiveConsole>().Console = this;
        Setup();
    }

    /// <summary>Makes the material, the glyph strip and an empty console (at every activation).</summary>
    public void Setup()
    {
        Shader? shader = GameShaders.Find(Host!, GameShaders.Ascii);
        if (shader == null)
        {
            Log.Error($"Shader \"{GameShaders.Ascii}\" not found: the ASCII pass stays off");
            Enabled = false;
            return;
        }
        mat = new Material(shader);
        if (string.IsNullOrEmpty(lookupChars))
        {
            Log.Error("No lookup chars provided");
            Enabled = false;
            return;
        }
        lookupChars = PadLookup(lookupChars);
        if (bitmapFont == null || !ComputeMapping())
        {
            Log.Error("The ASCII pass has no usable bitmap font or character mapping: the pass stays off");
            Enabled = false;
            return;
        }
        _glyphMasks.Clear();
        var strip = new Texture2D(10 * charWidth, charHeight, FilterMode.Point) { Name = "charsGradient" };
        for (int i = 0; i < 10; i++)
        {
            (int j, int row) = FindGlyph(lookupChars[i]);
            CopyGlyph(bitmapFont, j, row, strip, i * charWidth, 0);
        }
        strip.Apply();
        charsGradient = strip;
        mat.SetTexture("_BitmapFont", strip);
        mat.SetTexture(ASCIIRendering.SurfaceLookParameter, SurfaceLook.GameLooks);
        GiveBackOverlays();
        ClearOverlay();
    }

    /// <summary>Splits the mapping into glyph rows and derives the cell size; false when it cannot give a cell.</summary>
    public bool ComputeMapping()
    {
        string[] lines = characterMapping.Split('\n');
        mappedChars = new char[lines.Length][];
        for (int i = 0; i < lines.Length; i++)
        {
            mappedChars[i] = lines[i].ToCharArray();
        }
        if (bitmapFont == null || mappedChars[0].Length == 0)
        {
            return false;
        }
        charHeight = bitmapFont.Height / lines.Length;
        charWidth = bitmapFont.Width / mappedChars[0].Length;
        return charWidth > 0 && charHeight > 0;
    }

    /// <summary>The glyph cell (column, row from the top) of <paramref name="ch"/>: its first place in the mapping.</summary>
    public (int Column, int Row) FindGlyph(char ch)
    {
        for (int i = 0; i < mappedChars.Length; i++)
        {
            int j = Array.IndexOf(mappedChars[i], ch);
            if (j >= 0)
            {
                return (j, i);
            }
        }
        throw new KeyNotFoundException(GlyphErrorText(ch));
    }

    /// <summary>The error text of a character that the font does not map.</summary>
    public static string GlyphErrorText(char ch) => "Char \\" + ((int)ch).ToString(System.Globalization.CultureInfo.InvariantCulture) + " not availiable in bitmapFont or not mapped!";

    /// <summary>Copies glyph cell (j, i) of the font upright to (x, y) of <paramref name="target"/>.</summary>
    private void CopyGlyph(Texture2D font, int j, int i, Texture2D target, int x, int y)
    {
        int fy = font.Height - (i + 1) * charHeight;
        for (int dy = 0; dy < charHeight; dy++)
        {
            for (int dx = 0; dx < charWidth; dx++)
            {
                target.SetPixel(x + dx, y + dy, font.GetPixel(j * charWidth + dx, fy + dy));
            }
        }
    }

    /// <summary>The lit pixels of a character's glyph (red above 0.5), rows from the bottom; cached per setup.</summary>
    private bool[] GlyphMask(char ch)
    {
        if (_glyphMasks.TryGetValue(ch, out bool[]? mask))
        {
            return mask;
        }
        (int j, int i) = FindGlyph(ch);
        Texture2D font = bitmapFont!;
        mask = new bool[charWidth * charHeight];
        int fy = font.Height - (i + 1) * charHeight;
        for (int dy = 0; dy < charHeight; dy++)
        {
            for (int dx = 0; dx < charWidth; dx++)
            {
                mask[dy * charWidth + dx] = font.GetPixel(j * charWidth + dx, fy + dy).R > 0.5f;
            }
        }
        _glyphMasks[ch] = mask;
        return mask;
    }

    protected override void OnFrame() => PushParameters();

    /// <summary>Sets the per-frame shader parameters on <see cref="mat"/>.</summary>
    public void PushParameters()
    {
        if (mat == null)
        {
            return;
        }
        mat.SetInt("colorMode", ShaderColorMode(colorMode));
        mat.SetInt("columns", (int)columns);
        mat.SetInt("rows", (int)rows);
        mat.SetColor("background", background);
        mat.SetColor("foreground", foreground);
        mat.SetFloat("mix", tranparency);
        mat.SetInt("overlayOnly", ShaderOverlayOnly(colorMode));
    }

    protected override void OnRenderPass(RenderImage source, RenderImage destination)
    {
        if (mat == null)
        {
            Host!.Graphics.Blit(source, destination);
            return;
        }
        Graphics g = Host!.Graphics;
        if (isOverlayDirty)
        {
            isOverlayDirty = false;
            RenderOverlay();
        }
        if (pixelate)
        {
            RenderImage small = g.GetTemporary((int)columns, (int)rows, FilterMode.Point);
            g.Blit(source, small);
            RenderImage blocky = g.GetTemporary(source.Width, source.Height, FilterMode.Point);
            g.Blit(small, blocky);
            g.ReleaseTemporary(small);
            if (colorMode == ColorMode.OVERLAY_ONLY)
            {
                mat.SetTexture("_MainTexFull", blocky);
            }
            g.Blit(blocky, destination, mat);
            g.ReleaseTemporary(blocky);
        }
        else
        {
            if (colorMode == ColorMode.OVERLAY_ONLY)
            {
                mat.SetTexture("_MainTexFull", source);
            }
            g.Blit(source, destination, mat);
        }
    }

    /// <summary>
    /// Redraws the whole console into the overlay image and hands it to the shader. Every glyph is looked
    /// up before a pixel is written, so a character missing from the font aborts the rebuild with the
    /// image as it was. One image is enough: the frame draws on one thread, so the shader never sees it
    /// half written. A full-screen image is large, and it comes from the host's spares when it can.
    /// </summary>
    public void RenderOverlay()
    {
        int cols = (int)columns;
        int rowCount = (int)rows;
        int w = charWidth * cols;
        int h = charHeight * rowCount;
        for (int r = 0; r < overlay.Length; r++)
        {
            OverlayChar[] line = overlay[r];
            for (int k = 0; k < line.Length; k++)
            {
                GlyphMask(line[k].c);
            }
        }
        Texture2D tex;
        if (overlayTexture is { } current && current.Width == w && current.Height == h)
        {
            tex = current;
        }
        else
        {
            GiveBackOverlays();
            tex = Host is EngineHost host ? OverlayImages.For(host).Take(w, h) : new Texture2D(Math.Max(1, w), Math.Max(1, h), FilterMode.Point) { Name = "overlay" };
        }
        tex.WrapV = WrapMode.Clamp;
        Color[] px = tex.Pixels;
        for (int r = 0; r < overlay.Length; r++)
        {
            OverlayChar[] line = overlay[r];
            int y0 = (rowCount - 1 - r) * charHeight;
            for (int k = 0; k < line.Length; k++)
            {
                OverlayChar cell = line[k];
                bool[] mask = GlyphMask(cell.c);
                int x0 = k * charWidth;
                for (int dy = 0; dy < charHeight; dy++)
                {
                    int rowStart = (y0 + dy) * w + x0;
                    int maskStart = dy * charWidth;
                    for (int dx = 0; dx < charWidth; dx++)
                    {
                        px[rowStart + dx] = mask[maskStart + dx] ? cell.foreground : cell.background;
                    }
                }
            }
        }
        tex.Apply();
        overlayTexture = tex;
        OverlayRebuilds++;
        mat?.SetTexture("_Overlay", tex);
    }

    protected override void OnDeactivated() => GiveBackOverlays();

    protected override void OnDestroyed() => GiveBackOverlays();

    /// <summary>The console image goes back to the host for the next pass (a pass activated again makes its console anew).</summary>
    private void GiveBackOverlays()
    {
        if (Host is EngineHost host)
        {
            OverlayImages.For(host).Give(overlayTexture);
        }
        overlayTexture = null;
    }

    /// <summary>A host's slot for its most recently activated console.</summary>
    private sealed class ActiveConsole
    {
        public ASCII? Console;
    }
}
