/*
 * Assembles the hall as a tree of scene objects under one root, which goes back to the caller
 * without being added to a scene. Block makes the solid shell from scaled boxes, while Place and
 * the torch loop clone templates from the prefab library. A template the library lacks is skipped,
 * so the hall still builds without that item.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Content;

/// <summary>The level template of the game scene.</summary>
public static partial class GameScene
{
    private static readonly Color Flagstone = new(0.32f, 0.3f, 0.28f);
    private static readonly Color WallStone = new(0.42f, 0.4f, 0.37f);

    /// <summary>
    /// A single hall built in code: walls, pillars, torches, the pickups, keys and weapons, chests and
    /// props, and the exit at the far end. Positions are relative to the level's floor.
    /// </summary>
    public static SceneObject LevelTemplate(IPrefabLibrary prefabs)
    {
        var level = new SceneObject("Level");
        // The shell encloses x -13 to 13, y 0 to 4 and z -13 to 15: a floor 0.5 thick centred at
        // -0.25 has its top at 0, and the ceiling's underside is 4.25 - 0.25 = 4.
        Block(level, "Floor", new(0, -0.25f, 1), new(26, 0.5f, 28), Flagstone);
        Block(level, "Ceiling", new(0, 4.25f, 1), new(26, 0.5f, 28), WallStone * 0.6f + new Color(0, 0, 0, 0.4f));
        Block(level, "WallWest", new(-13.25f, 2, 1), new(0.5f, 4, 28), WallStone);
        Block(level, "WallEast", new(13.25f, 2, 1), new(0.5f, 4, 28), WallStone);
        // The end walls are 27 wide, the floor's 26 plus 0.5 at each side, to cover the side
        // walls' thickness and close the corners.
        Block(level, "WallSouth", new(0, 2, -13.25f), new(27, 4, 0.5f), WallStone);
        Block(level, "WallNorth", new(0, 2, 15.25f), new(27, 4, 0.5f), WallStone);

        // The gate the player came in by, shut behind him, with a torch on either side.
        Block(level, "Gate", new(0, 1.6f, -12.9f), new(3.2f, 3.2f, 0.2f), new Color(0.3f, 0.18f, 0.08f));
        Block(level, "GateBeam", new(0, 3.3f, -12.85f), new(3.8f, 0.3f, 0.3f), new Color(0.22f, 0.13f, 0.06f));

        void Place(string kind, float x, float z, float yaw = 0)
        {
            SceneObject? template = prefabs.Get(kind);
            if (template == null)
            {
                return;
            }
            // Cloning lets one template be placed several times, as with the pillars; the height
            // is fixed at 0, the floor's top.
            SceneObject copy = Templates.Clone(template);
            copy.Name = kind;
            copy.Transform.LocalPosition = new Vector3(x, 0, z);
            copy.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            level.AddChild(copy);
        }

        foreach ((float x, float z) in new[] { (-6f, -6f), (6f, -6f), (-6f, 4f), (6f, 4f) })
        {
            Place("Pillar", x, z);
        }
        // Torches bypass Place because they hang at y 1.6. The last two flank the gate, whose
        // edges are at x -1.6 and 1.6.
        foreach ((float x, float z) in new[] { (-12.6f, -8f), (12.6f, -8f), (-12.6f, 2f), (12.6f, 2f), (-12.6f, 11f), (12.6f, 11f), (-2.4f, -12.6f), (2.4f, -12.6f) })
        {
            SceneObject? t = prefabs.Get("Torch");
            if (t != null)
            {
                SceneObject torch = Templates.Clone(t);
                torch.Name = "Torch";
                torch.Transform.LocalPosition = new Vector3(x, 1.6f, z);
                level.AddChild(torch);
            }
        }
        // A row centred on x 0: the last coin is at -3 + 5 * 1.2 = 3.
        for (int i = 0; i < 6; i++)
        {
            Place("Coin", -3f + i * 1.2f, -3f);
        }
        Place("Gold", -9f, -9f);
        Place("Gold", 9f, 9f);
        Place("Live", 0f, 6f);
        Place("PotionRed", -10f, 0f);
        Place("PotionBlue", -4f, 9f);
        Place("PotionGreen", 4f, 9f);
        Place("PotionOrange", 10f, 0f);
        Place("KeyWhite", -10f, 12f);
        Place("KeyBlue", 10f, 12f);
        Place("KeyRed", 6f, -11f);
        Place("WeaponSword", -2f, -6f);
        Place("WeaponAxe", 2f, -6f);
        Place("WeaponKnife", -8f, 6f);
        Place("WeaponMace", 8f, 6f);
        Place("WeaponWood", -11f, -11f);
        Place("WeaponPitchfork", 11f, -11f);
        Place("WeaponPickAxe", -11f, 7f);
        Place("WeaponPoleAxe", 11f, 7f);
        Place("WeaponBone", 0f, 2f);
        Place("Chest", -9f, -3f, 90);
        Place("ChestLives", 9f, -3f, -90);
        Place("Barrel", -12f, -12f);
        Place("Barrel", -11f, -12.2f);
        Place("Crate", 12f, -12f);
        Place("Crate", 11.8f, 13.5f);
        Place("Book", -2f, 12f);
        Place("Armor", 2f, 12f);
        Place("Exit", 0f, 14.6f, 180);
        return level;
    }

    private static void Block(SceneObject parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Color = color });
        // The collider stays at one unit because the object's scale already stretches it along
        // with the mesh; passing the size here too would apply it twice.
        o.AddComponent(new BoxCollider { Size = Vector3.One });
        parent.AddChild(o);
    }
}
