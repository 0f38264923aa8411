/*
 * Image passes that take the rendered picture as source and write a changed one to destination,
 * plus a key handler that adjusts another pass. The three character passes copy the picture
 * through unchanged when they lack a shader or material, and otherwise bind the shared surface
 * look table before drawing. ASCIIRendering and AsciiArtFx send their settings inside the render
 * pass, while ASCIIShaderMovie and Scanlines send most or all of theirs in OnFrame, so there a
 * changed field shows only after the next OnFrame. SwitchRenderMode draws nothing: it edits the
 * ASCII component on its own object.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Render;

/// <summary>Character cells from a glyph strip, optionally monochrome.</summary>
public sealed partial class ASCIIRendering : Behaviour
{
    /// <summary>The character passes' table of how each surface class is drawn (see <see cref="SurfaceLook"/>).</summary>
    public const string SurfaceLookParameter = "_SurfaceLook";

    public Shader? ASCIIShader;
    public Material? m_ASCII;
    public Texture2D? CharTex;
    public int tilesX = 96;
    public int tilesY = 54;
    /// <summary>
    /// Sent unchanged as "_tilesW", and charHeight as "_tilesH"; OnRenderPass does not work either
    /// out from CharTex, so they stay 0 unless set.
    /// </summary>
    public int charWidth;
    public int charHeight;
    public int charCount = 8;
    public float brightness = 0.8f;
    public bool monochromatic;

    protected override void OnLoad()
    {
        // Diagnostics for the log file: the player's terminal need not see two bare numbers on every load.
        Log.Detail(Host!.ScreenHeight.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Detail(Host!.ScreenWidth.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnRenderPass(RenderImage source, RenderImage destination)
    {
        if (ASCIIShader == null)
        {
            // The copy is still needed without a shader, or destination would receive nothing from
            // this pass.
            Host!.Graphics.Blit(source, destination);
            return;
        }
        // One material for every pass, its parameters all set again each time: the picture is the same as
        // with a fresh material, without a new one every frame.
        if (m_ASCII == null || !ReferenceEquals(m_ASCII.Shader, ASCIIShader) || (CharTex == null && m_ASCII.GetTexture("_CharTex") != null))
        {
            // Besides the first use, this covers a swapped shader and a CharTex set back to null.
            // In the latter case the old material still holds the texture, and the assignment
            // below runs only for a non-null one, so a new material is what drops it.
            m_ASCII = new Material(ASCIIShader);
        }
        if (CharTex != null)
        {
            m_ASCII.SetTexture("_CharTex", CharTex);
        }
        m_ASCII.SetFloat("_tilesX", tilesX);
        m_ASCII.SetFloat("_tilesY", tilesY);
        m_ASCII.SetFloat("_tilesW", charWidth);
        m_ASCII.SetFloat("_tilesH", charHeight);
        m_ASCII.SetFloat("_charCount", charCount);
        m_ASCII.SetFloat("_monochromatic", monochromatic ? 1f : 0f);
        m_ASCII.SetFloat("_brightness", brightness);
        m_ASCII.SetTexture(SurfaceLookParameter, SurfaceLook.GameLooks);
        Host!.Graphics.Blit(source, destination, m_ASCII);
    }
}

/// <summary>Character cells over a low-resolution copy of the picture.</summary>
public sealed partial class ASCIIShaderMovie : Behaviour
{
    public Texture2D? spriteSheet;
    public Material? material;
    /// <summary>
    /// OnStart replaces both tile counts with 110 and 70, so other values must be assigned after it
    /// has run.
    /// </summary>
    public int tilesX = 64;
    public int tilesY = 36;
    public float loResAlpha = 1f;
    public float hiResAlpha = 1f;
    public float characterBrightness;

    protected override void OnStart()
    {
        if (material != null && spriteSheet != null)
        {
            // Integer division counts the square tiles in a single-row strip: 256 × 32 gives 8. It
            // is worked out only here, so a sheet or material assigned after OnStart does not
            // update it.
            material.SetInt("_TileArraySize", spriteSheet.Width / spriteSheet.Height);
        }
        tilesX = 110;
        tilesY = 70;
    }

    protected override void OnFrame()
    {
        if (material == null)
        {
            return;
        }
        material.SetInt("_TilesX", tilesX);
        material.SetInt("_TilesY", tilesY);
        material.SetFloat("_LoResAlpha", loResAlpha);
        material.SetFloat("_HiResAlpha", hiResAlpha);
        material.SetFloat("_CharacterBrightness", characterBrightness);
    }

    protected override void OnRenderPass(RenderImage source, RenderImage destination)
    {
        Graphics g = Host!.Graphics;
        if (material == null)
        {
            g.Blit(source, destination);
            return;
        }
        // One pixel per character cell. A render target needs at least one pixel each way, hence
        // the floor of 1 for zero or negative counts; the material still gets the raw counts from
        // OnFrame.
        RenderImage small = g.GetTemporary(Math.Max(1, tilesX), Math.Max(1, tilesY), FilterMode.Point);
        // Point filtering makes each cell take one source pixel instead of a blend: from a picture
        // 1920 wide, 110 columns pick one pixel in about 17. The setting also holds for the second
        // Blit below.
        source.Filter = FilterMode.Point;
        g.Blit(source, small);
        material.SetTexture("_ScaledTex", small);
        material.SetTexture(ASCIIRendering.SurfaceLookParameter, SurfaceLook.GameLooks);
        g.Blit(source, destination, material);
        // Released only now because the material reads it as "_ScaledTex" during the Blit above.
        // The next pass binds a new one before it draws.
        g.ReleaseTemporary(small);
    }
}

/// <summary>Tinted character art.</summary>
public sealed partial class AsciiArtFx : Behaviour
{
    public Color colorTint = new(1, 1, 1, 1);
    public float blendRatio = 1f;
    public float scaleFactor = 1f;
    public Shader? shader;
    internal Material? _material;

    /// <summary>The pass material, made from <see cref="shader"/> on first use (null without a shader).</summary>
    public Material? material
    {
        get
        {
            // The cached material is kept even if the shader field changes later; a new shader
            // takes effect once OnDeactivated has cleared the cache.
            if (_material == null && shader != null)
            {
                _material = new Material(shader);
            }
            return _material;
        }
    }

    protected override void OnRenderPass(RenderImage source, RenderImage destination)
    {
        Material? m = material;
        if (m == null)
        {
            Host!.Graphics.Blit(source, destination);
            return;
        }
        m.Color = colorTint;
        m.SetFloat("_Alpha", blendRatio);
        m.SetFloat("_Scale", scaleFactor);
        m.SetTexture(ASCIIRendering.SurfaceLookParameter, SurfaceLook.GameLooks);
        Host!.Graphics.Blit(source, destination, m);
    }

    protected override void OnDeactivated()
    {
        // Tests the field, not the property, which would create a material just to destroy it.
        // Clearing the field afterwards lets the getter build a new one on the next use instead of
        // returning the destroyed one.
        if (_material != null)
        {
            _material.Destroy();
            _material = null;
        }
    }
}

/// <summary>Horizontal scan lines.</summary>
public sealed partial class Scanlines : Behaviour
{
    public int numberOfScanlines = 200;
    public float transparency;
    public Color scanlineColor = new(0, 0, 0, 0);
    public Material? mat;

    protected override void OnStart()
    {
        // Looked up once at start. If it is missing, the error is logged a single time, mat stays
        // null and OnFrame has nothing to set.
        Shader? s = GameShaders.Find(Host!, GameShaders.Scanlines);
        if (s == null)
        {
            Log.Error($"Shader \"{GameShaders.Scanlines}\" not found: no scan lines");
            return;
        }
        mat = new Material(s);
    }

    protected override void OnFrame()
    {
        if (mat == null)
        {
            return;
        }
        // These parameter names carry no leading underscore, unlike those of the passes above, and
        // must match the shader's own.
        mat.SetColor("scanlineColor", scanlineColor);
        mat.SetFloat("transparency", transparency);
        mat.SetInt("numberOfScanlines", numberOfScanlines);
    }

    protected override void OnRenderPass(RenderImage source, RenderImage destination) =>
        Host!.Graphics.Blit(source, destination, mat);
}

/// <summary>Keys 1 to 4 pick the ASCII pass's colour mode; P flips its pixelation.</summary>
public sealed class SwitchRenderMode : Behaviour
{
    public ASCII? effect;

    /// <summary>
    /// Replaces whatever was assigned to effect before. If the object has no ASCII component at
    /// this moment, effect is null and the keys do nothing.
    /// </summary>
    protected override void OnStart() => effect = SceneObject.GetComponent<ASCII>();

    protected override void OnFrame()
    {
        if (effect == null)
        {
            return;
        }
        // The chain takes the first match, so with 1 and 3 held together the mode is ORIGINAL, and
        // P is ignored while a number key is down.
        if (Input.GetKey(Key.Alpha1))
        {
            effect.colorMode = ASCII.ColorMode.ORIGINAL;
        }
        else if (Input.GetKey(Key.Alpha2))
        {
            effect.colorMode = ASCII.ColorMode.DECIMATED;
        }
        else if (Input.GetKey(Key.Alpha3))
        {
            effect.colorMode = ASCII.ColorMode.ONE_BIT;
        }
        else if (Input.GetKey(Key.Alpha4))
        {
            effect.colorMode = ASCII.ColorMode.OVERLAY_ONLY;
        }
        else if (Input.GetKeyDown(Key.P))
        {
            // A flip has to react to the press alone; testing for a held key would flip it again
            // on each frame.
            effect.pixelate = !effect.pixelate;
        }
    }
}
