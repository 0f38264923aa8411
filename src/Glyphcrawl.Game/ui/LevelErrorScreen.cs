using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Shown instead of the game when the level data cannot be read (or the scene fails to build for another
/// reason): the message, then back to the menu after a few seconds or at a click or key.
/// </summary>
public sealed class LevelErrorScreen : Behaviour
{
    public float seconds = 6f;

    /// <summary>Characters of the message shown on screen (about what the box holds); the log has it all.</summary>
    public const int MaxShownCharacters = 360;

    private float _shown;

    public static void Build(Scene scene, string message, string title = "The dungeon could not be built")
    {
        SceneObject cam = scene.Create(ObjectNames.MainCamera, GameTags.MainCamera);
        cam.AddComponent(new Camera { BackgroundColor = new Color(0.05f, 0.02f, 0.02f) });
        SceneObject screen = scene.Create("LevelError");
        screen.AddComponent(new TextLabel { Text = title, Position = new Vector2(0.1f, 0.3f), Size = new Vector2(0.8f, 0.08f), FontSize = 0.06f, Align = TextAlign.Center, Color = new Color(1f, 0.4f, 0.3f) });
        var detail = new SceneObject("Message");
        string shown = TextWrap.Cut(message, MaxShownCharacters, " ... (the whole message is in the log)");
        detail.AddComponent(new TextLabel { Text = TextWrap.Wrap(shown, TextWrap.Columns(0.8f, 0.03f)), Position = new Vector2(0.1f, 0.42f), Size = new Vector2(0.8f, 0.2f), FontSize = 0.03f, Align = TextAlign.Center });
        screen.AddChild(detail);
        var hint = new SceneObject("Hint");
        hint.AddComponent(new TextLabel { Text = "Back to the menu...", Position = new Vector2(0.1f, 0.7f), Size = new Vector2(0.8f, 0.05f), FontSize = 0.03f, Align = TextAlign.Center, Color = new Color(0.7f, 0.7f, 0.7f) });
        screen.AddChild(hint);
        screen.AddComponent(new LevelErrorScreen());
    }

    protected override void OnFrame()
    {
        // Unscaled: a paused game that left the time scale at 0 must not keep the player here.
        _shown += Time.UnscaledDeltaTime;
        if (_shown >= seconds || Input.GetPointerButtonDown(0) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape))
        {
            Enabled = false;
            Scenes.LoadScene(0);
        }
    }
}
