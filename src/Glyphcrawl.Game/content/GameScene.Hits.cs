/*
 * Builds a root object with a bar, an arrow and a caption as child widgets, and hands all three to
 * one HitMarker component that is then stored on the player script.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>The mark at the edge of the view that shows where a lost life came from.</summary>
public static partial class GameScene
{
    private static readonly Color HitRed = new(1f, 0.2f, 0.15f, 0.95f);

    private static void BuildHitMarker(Scene scene, PlayerScript refs)
    {
        SceneObject root = Root(scene, "HitMarker");
        var bar = new ImageWidget { Position = Vector2.Zero, Size = new Vector2(0.1f, 0.02f), Color = HitRed, Order = 26 };
        root.AddChild(new SceneObject("Bar")).AddComponent(bar);
        // Both labels start with empty text and no position of their own; their order of 27 is one
        // above the bar's 26.
        var arrow = new TextLabel { Text = string.Empty, Size = new Vector2(0.18f, 0.05f), FontSize = 0.045f, Color = HitRed, Align = TextAlign.Center, Backing = new Color(0f, 0f, 0f, 0.7f), Order = 27 };
        root.AddChild(new SceneObject("Arrow")).AddComponent(arrow);
        var caption = new TextLabel { Text = string.Empty, Size = new Vector2(0.18f, 0.04f), FontSize = 0.032f, Color = Color.White, Align = TextAlign.Center, Backing = new Color(0f, 0f, 0f, 0.7f), Order = 27 };
        root.AddChild(new SceneObject("Caption")).AddComponent(caption);
        // View is read from refs.Camera once, here, so the camera has to be set beforehand;
        // without it View is null.
        refs.HitMark = root.AddComponent(new HitMarker
        {
            View = refs.Camera?.SceneObject.GetComponent<Camera>(),
            Bar = bar,
            Arrow = arrow,
            Caption = caption,
        });
    }
}
