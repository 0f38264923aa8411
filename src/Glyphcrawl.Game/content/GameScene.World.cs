using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Movement;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.Content;

/// <summary>The game scene's share of the world that fights back: the run's tally and the player's headset movement.</summary>
public static partial class GameScene
{
    private static void BuildWorld(Scene scene, SceneObject player)
    {
        scene.Create("RunTally").AddComponent(new RunTally());
        // Hands-free walking and hold-to-rise belong to the headset mode, which switches them on; on the
        // flat screen a held click is a strike and must not lift the player.
        player.AddComponent(new Autowalk { Enabled = false, speed = 3f, walkWhenLookDown = true, thresholdAngle = 30, jumpWhenLookUp = true, jumpAngle = -90, jumpheight = 4f });
        player.AddComponent(new Jump { Enabled = false, jumpheight = 20f });
    }

    /// <summary>
    /// The sway frame between a held weapon and its grip: the weapon's own object keeps its swing poses,
    /// the frame below it sways. The sway's fixed 60 degree turn is taken back by the frame's parent, so
    /// all that shows is the roll that follows the look.
    /// </summary>
    private static SceneObject SwayFrame(SceneObject weapon)
    {
        var frame = new SceneObject("SwayFrame");
        frame.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, -60, 0);
        var sway = new SceneObject("Sway");
        sway.AddComponent(new WeaponRotationDrag { dragThreshold = 5f });
        frame.AddChild(sway);
        weapon.AddChild(frame);
        return sway;
    }
}
