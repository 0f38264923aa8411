using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Game.Content;

/// <summary>The note that tells where the pass keys act, when they are pressed with another pass chosen.</summary>
public static partial class GameScene
{
    private static void BuildPassKeyHint(Scene scene, PlayerScript refs)
    {
        if (refs.Camera?.SceneObject is not SceneObject cam)
        {
            return;
        }
        SceneObject ui = refs.UI ?? Root(scene, "UI");
        TextLabel label = Label(ui, "PassKeyHint", string.Empty, new(0.15f, 0.84f), new(0.7f, 0.04f), 0.026f, Caption, TextAlign.Center, order: 12).GetComponent<TextLabel>()!;
        label.Backing = new Color(0f, 0f, 0f, 0.8f);
        cam.AddComponent(new PassKeyHint { Label = label });
    }
}
