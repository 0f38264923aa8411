using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Settings;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The stored choice among the four character passes, applied to a camera object: with
/// "brondavellshaderPref" stored, each pass runs exactly when its own key holds 1 (a missing key reads 0);
/// without it, the cell renderer alone.
/// </summary>
public static class CharacterPassChoice
{
    public static void ApplyStored(SceneObject camera, SettingsStore settings)
    {
        bool chosen = settings.HasKey(SettingsKeys.brondavellshaderPref);
        Set<ASCII>(camera, chosen && settings.GetInt(SettingsKeys.NEWshaderPref, 0) == 1);
        Set<ASCIIRendering>(camera, !chosen || settings.GetInt(SettingsKeys.OLDshaderPref, 0) == 1);
        Set<ASCIIShaderMovie>(camera, chosen && settings.GetInt(SettingsKeys.dravmokshaderPref, 0) == 1);
        Set<AsciiArtFx>(camera, chosen && settings.GetInt(SettingsKeys.brondavellshaderPref, 0) == 1);
    }

    /// <summary>Enables exactly the named pass, in the order the options set them.</summary>
    public static void Select(SceneObject camera, bool ascii, bool rendering, bool movie, bool artFx)
    {
        Set<ASCIIRendering>(camera, rendering);
        Set<ASCII>(camera, ascii);
        Set<ASCIIShaderMovie>(camera, movie);
        Set<AsciiArtFx>(camera, artFx);
    }

    private static void Set<T>(SceneObject camera, bool on)
        where T : Behaviour
    {
        if (camera.GetComponent<T>() is T pass)
        {
            pass.Enabled = on;
        }
    }
}
