using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Render;

/// <summary>Character cells from a glyph strip, optionally monochrome.</summary>
public sealed partial class ASCIIRendering : Behaviour
{
    public Shader? ASCIIShader;
    public Material? m_ASCII;
    public Texture2D? CharTex;
    public int tilesX = 96;
    public int tilesY = 54;
    public int charWidth;
    public int charHeight;
    public int charCount = 8;
    public float brightness = 0.8f;
    public bool monochromatic;
}

/// <summary>Character cells over a low-resolution copy of the picture.</summary>
public sealed partial class ASCIIShaderMovie : Behaviour
{
    public Texture2D? spriteSheet;
    public Material? material;
    public int tilesX = 64;
    public int tilesY = 36;
    public float loResAlpha = 1f;
    public float hiResAlpha = 1f;
    public float characterBrightness;
}

/// <summary>Tinted character art.</summary>
public sealed partial class AsciiArtFx : Behaviour
{
    public Color colorTint = new(1, 1, 1, 1);
    public float blendRatio = 1f;
    public float scaleFactor = 1f;
    public Shader? shader;
    internal Material? _material;
}

/// <summary>Horizontal scan lines.</summary>
public sealed partial class Scanlines : Behaviour
{
    public int numberOfScanlines = 200;
    public float transparency;
    public Color scanlineColor = new(0, 0, 0, 0);
    public Material? mat;
}
