using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Render;

/// <summary>
/// The kinds of surface the character passes draw apart (carried by each mesh renderer's surface
/// class): the level's walls, floors, ceilings, doors and door frames, and the things the player meets.
/// </summary>
public static class SurfaceClasses
{
    public const int None = 0;
    public const int Wall = 1;
    public const int Floor = 2;
    public const int Ceiling = 3;
    public const int Door = 4;
    public const int Frame = 5;
    public const int Pickup = 6;
    public const int Enemy = 7;
    public const int Trader = 8;
    public const int Exit = 9;
    public const int Light = 10;
    public const int Prop = 11;

    /// <summary>The classes by name, for level data ("wall", "floor", ...).</summary>
    public static readonly IReadOnlyDictionary<string, int> ByName = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["wall"] = Wall,
        ["floor"] = Floor,
        ["ceiling"] = Ceiling,
        ["door"] = Door,
        ["frame"] = Frame,
        ["prop"] = Prop,
    };

    private static readonly HashSet<string> PickupTags = new(StringComparer.Ordinal)
    {
        GameTags.Coin, GameTags.Gold, GameTags.Live, GameTags.PotionRed, GameTags.PotionBlue, GameTags.PotionGreen, GameTags.PotionOrange,
        GameTags.KeyWhite, GameTags.KeyBlue, GameTags.KeyRed,
        GameTags.WeaponAxe, GameTags.WeaponKnife, GameTags.WeaponWood, GameTags.WeaponSword, GameTags.WeaponMace, GameTags.WeaponPitchfork,
        GameTags.WeaponPickAxe, GameTags.WeaponPoleAxe, GameTags.WeaponBone,
    };

    /// <summary>The class of everything a template shows, by what the template is (its tag, name and behaviours).</summary>
    public static int Of(SceneObject root)
    {
        // Hazards that end the run (spikes) look as dangerous as enemies. The follower (the "AI"
        // behaviour) walks with the player and is no enemy: it is drawn as a prop.
        if (root.Tag is GameTags.Enemy or GameTags.BatEnemy || HasBehaviour(root, nameof(World.Enemy)) || HasBehaviour(root, nameof(World.EnemyBoss))
            || HasBehaviour(root, nameof(World.ColGameOverScript)))
        {
            return Enemy;
        }
        if (PickupTags.Contains(root.Tag))
        {
            return Pickup;
        }
        if (root.Tag == GameTags.GameEnd)
        {
            return Exit;
        }
        if (HasBehaviour(root, "TraderScript"))
        {
            return Trader;
        }
        return Prop;
    }

    /// <summary>
    /// Gives every mesh of <paramref name="root"/> that has no class yet the class of the template;
    /// glowing parts of props (flames) are lights. Returns <paramref name="root"/>.
    /// </summary>
    public static SceneObject Classify(SceneObject root)
    {
        int cls = Of(root);
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.SurfaceClass == None)
            {
                r.SurfaceClass = r.Emissive && cls == Prop ? Light : cls;
            }
        }
        return root;
    }

    /// <summary>Sets <paramref name="cls"/> on every mesh of <paramref name="root"/>.</summary>
    public static SceneObject Mark(SceneObject root, int cls)
    {
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.SurfaceClass = cls;
        }
        return root;
    }

    private static bool HasBehaviour(SceneObject o, string typeName)
    {
        foreach (Behaviour b in o.GetComponents<Behaviour>())
        {
            if (b.GetType().Name == typeName)
            {
                return true;
            }
        }
        return false;
    }
}
