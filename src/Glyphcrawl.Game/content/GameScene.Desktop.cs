using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>Desktop play in the game scene: the run pauses when the window loses the focus.</summary>
public static partial class GameScene
{
    private static void BuildDesktop(Scene scene)
    {
        SceneObject? controls = scene.Roots.FirstOrDefault(r => r.Name == "ScreenControls");
        if (controls?.GetComponent<ScreenControls>() is ScreenControls screen)
        {
            controls.AddComponent(new FocusPause { Screen = screen });
        }
    }
}
