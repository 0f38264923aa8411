using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.Render;

/// <summary>Puts the character passes on a camera object, in the order the options expect.</summary>
public static class CharacterPasses
{
    /// <summary>Console cells across and down: 8 × 16 pixel cells on a 1280 × 720 window.</summary>
    public const uint ConsoleColumns = 160;
    public const uint ConsoleRows = 45;

    /// <summary>
    /// Adds `ASCII`, `ASCIIRendering`, `ASCIIShaderMovie` and `AsciiArtFx` (all disabled, with their
    /// fonts, glyph strips, shaders and materials), then `SwitchRenderMode` and `Scanlines` (disabled)
    /// to <paramref name="cameraObject"/>, with the assets and shaders of <paramref name="host"/>.
    /// </summary>
    public static void Attach(SceneObject cameraObject, GameConfig config, EngineHost host)
    {
        RenderAssets assets = RenderAssets.Load(host, config.AssetsDirectory);
        Shader? Find(string name) => GameShaders.Find(host, name);

        cameraObject.AddComponent(new ASCII
        {
            Enabled = false,
            bitmapFont = assets.Font,
            characterMapping = assets.Mapping,
            lookupChars = RenderAssets.LookupRamp,
            columns = ConsoleColumns,
            rows = ConsoleRows,
        });
        cameraObject.AddComponent(new ASCIIRendering
        {
            Enabled = false,
            ASCIIShader = Find(GameShaders.CharacterCells),
            CharTex = assets.Strip,
            charWidth = assets.Strip.Height,
            charHeight = assets.Strip.Height,
            charCount = assets.Strip.Width / assets.Strip.Height,
        });
        Shader? movie = Find(GameShaders.MovieCells);
        Material? movieMaterial = null;
        if (movie != null)
        {
            movieMaterial = new Material(movie);
            movieMaterial.SetTexture("_SpriteTex", assets.MovieSheet);
        }
        cameraObject.AddComponent(new ASCIIShaderMovie
        {
            Enabled = false,
            spriteSheet = assets.MovieSheet,
            material = movieMaterial,
            hiResAlpha = 0.45f,
            characterBrightness = 0.3f,
        });
        cameraObject.AddComponent(new AsciiArtFx
        {
            Enabled = false,
            shader = Find(GameShaders.AsciiArt),
            colorTint = new Color(1f, 0.78f, 0.42f, 1f),
            scaleFactor = 1f,
        });
        cameraObject.AddComponent(new SwitchRenderMode());
        cameraObject.AddComponent(new Scanlines { Enabled = false, transparency = 0.3f, numberOfScanlines = 180 });
    }
}
