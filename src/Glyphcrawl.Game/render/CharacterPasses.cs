using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.Render;

/// <summary>Puts the four character passes on a camera object, in the order the options expect.</summary>
public static class CharacterPasses
{
    /// <summary>Adds `ASCII`, `ASCIIRendering`, `ASCIIShaderMovie` and `AsciiArtFx` (all disabled) to <paramref name="cameraObject"/>.</summary>
    public static void Attach(SceneObject cameraObject, GameConfig config)
    {
        cameraObject.AddComponent(new ASCII { Enabled = false });
        cameraObject.AddComponent(new ASCIIRendering { Enabled = false });
        cameraObject.AddComponent(new ASCIIShaderMovie { Enabled = false });
        cameraObject.AddComponent(new AsciiArtFx { Enabled = false });
    }
}
