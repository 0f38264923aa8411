using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// "Loading…" over the screen from the frame a scene is asked for: that frame is still drawn before
/// the new scene builds (building a level takes a moment on a slow machine), so the player sees at once
/// that his key press was taken.
/// </summary>
public static class LoadingNotice
{
    public const string ObjectName = "LoadingNotice";

    /// <summary>Shows the notice on <paramref name="scene"/> (once; nothing when there is no scene).</summary>
    public static void Show(Scene? scene)
    {
        if (scene == null || scene.Find(ObjectName) != null)
        {
            return;
        }
        SceneObject notice = scene.Create(ObjectName);
        notice.AddComponent(new ImageWidget { Position = Vector2.Zero, Size = Vector2.One, Color = new Color(0f, 0f, 0f, 0.6f), Order = 900 });
        var label = new SceneObject("Text");
        label.AddComponent(new TextLabel
        {
            Text = "Loading…",
            Position = new Vector2(0.3f, 0.45f),
            Size = new Vector2(0.4f, 0.1f),
            FontSize = 0.06f,
            Align = TextAlign.Center,
            Color = new Color(1f, 0.85f, 0.35f),
            Backing = new Color(0f, 0f, 0f, 0.85f),
            Order = 901,
        });
        notice.AddChild(label);
    }
}
