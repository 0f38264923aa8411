/*
 * Turns each entry of Kinds into a factory in a PrefabLibrary. Placeholders registers the
 * factories, and each one calls Build, whose switch picks name, tag, size, colour and trigger flag
 * before the object is assembled as a root with a collider and a drawn child. KeyColor and
 * PotionColor supply the colours that vary within one arm. Nothing built is kept here, so every
 * call of Build yields new objects. The names and tags matter beyond looks, since LevelTool picks
 * its map characters by them.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.Levelgen;

/// <summary>
/// Stand-ins for the objects that level data places, for the designers' tools and the tests: a small
/// coloured box per kind with a collider, tagged as the contact rules expect.
/// </summary>
public static class LevelPrefabs
{
    /// <summary>Every kind that level data may name.</summary>
    public static readonly string[] Kinds =
    {
        GameTags.Coin, GameTags.Gold, GameTags.Live, GameTags.PotionRed, GameTags.PotionBlue, GameTags.PotionGreen, GameTags.PotionOrange,
        GameTags.KeyWhite, GameTags.KeyBlue, GameTags.KeyRed,
        GameTags.WeaponAxe, GameTags.WeaponKnife, GameTags.WeaponWood, GameTags.WeaponSword, GameTags.WeaponMace, GameTags.WeaponPitchfork, GameTags.WeaponPickAxe, GameTags.WeaponPoleAxe, GameTags.WeaponBone,
        "Chest", "ChestLives", "Torch", "Trader", "Exit", "KillVolume", "Barrel", "Crate", "Pillar", "Book", "Armor",
        "Boss", "Follower", "Spikes", RandomWeapon, RandomSturdyWeapon, RandomPotion,
    };

    /// <summary>A spot that places one of the nine weapons, chosen as the level starts.</summary>
    public const string RandomWeapon = "RandomWeapon";

    /// <summary>A spot that places a sword, a mace, an axe or a knife (the weapons that last longest).</summary>
    public const string RandomSturdyWeapon = "RandomSturdyWeapon";

    /// <summary>A spot that places a green, orange or blue potion (never the red poison).</summary>
    public const string RandomPotion = "RandomPotion";

    /// <summary>A library with one simple template per kind.</summary>
    public static PrefabLibrary Placeholders()
    {
        var lib = new PrefabLibrary();
        foreach (string kind in Kinds)
        {
            // The lambda captures this iteration's own kind, so each factory builds its own
            // object; nothing is built until the library calls it.
            lib.Add(kind, () => Build(kind));
        }
        return lib;
    }

    /// <summary>
    /// The arms are tried from top to bottom, and the last one takes whatever is left, which for
    /// Kinds means the named weapons. A kind added to Kinds without an arm of its own would
    /// therefore become a thin 0.9 high trigger tagged with its own name, with no error.
    /// </summary>
    private static SceneObject Build(string kind)
    {
        (string name, string tag, Vector3 size, Color color, bool trigger) = kind switch
        {
            GameTags.Coin => (kind, GameTags.Coin, new Vector3(0.3f, 0.3f, 0.05f), new Color(1f, 0.85f, 0.2f), true),
            GameTags.Gold => (kind, GameTags.Gold, new Vector3(0.4f, 0.25f, 0.3f), new Color(1f, 0.75f, 0.1f), true),
            GameTags.Live => (kind, GameTags.Live, new Vector3(0.35f, 0.35f, 0.35f), new Color(0.9f, 0.2f, 0.3f), true),
            GameTags.KeyWhite or GameTags.KeyBlue or GameTags.KeyRed => (kind, kind, new Vector3(0.2f, 0.5f, 0.08f), KeyColor(kind), true),
            "Exit" => ("Exit", GameTags.GameEnd, new Vector3(2.4f, 2.6f, 0.4f), new Color(0.2f, 0.9f, 0.4f), true),
            "KillVolume" => (ObjectNames.GAMEOVER, "Untagged", new Vector3(600f, 2f, 600f), new Color(0, 0, 0), true),
            "Chest" or "ChestLives" => (kind, "Untagged", new Vector3(1.0f, 0.7f, 0.6f), new Color(0.5f, 0.32f, 0.15f), false),
            "Torch" => (kind, "Untagged", new Vector3(0.15f, 0.5f, 0.15f), new Color(1f, 0.6f, 0.15f), true),
            "Trader" => (kind, "Untagged", new Vector3(0.8f, 1.8f, 0.8f), new Color(0.6f, 0.4f, 0.8f), false),
            "Barrel" => (kind, "Untagged", new Vector3(0.7f, 1.0f, 0.7f), new Color(0.45f, 0.3f, 0.15f), false),
            "Crate" => (kind, "Untagged", new Vector3(0.9f, 0.9f, 0.9f), new Color(0.55f, 0.4f, 0.2f), false),
            "Pillar" => (kind, "Untagged", new Vector3(0.8f, 3.0f, 0.8f), new Color(0.35f, 0.34f, 0.32f), false),
            "Book" => (kind, "Untagged", new Vector3(0.3f, 0.08f, 0.22f), new Color(0.5f, 0.15f, 0.1f), false),
            "Armor" => (kind, "Untagged", new Vector3(0.6f, 1.7f, 0.4f), new Color(0.6f, 0.62f, 0.66f), false),
            "Boss" => (kind, GameTags.Enemy, new Vector3(1.4f, 3.1f, 1.4f), new Color(0.95f, 0.35f, 0.2f), false),
            "Follower" => (kind, "Untagged", new Vector3(0.4f, 0.4f, 0.4f), new Color(1f, 0.95f, 0.55f), true),
            "Spikes" => (kind, "Untagged", new Vector3(1.2f, 0.3f, 1.2f), new Color(1f, 0.15f, 0.05f), false),
            _ when kind.StartsWith("Potion", StringComparison.Ordinal) => (kind, kind, new Vector3(0.2f, 0.35f, 0.2f), PotionColor(kind), true),
            RandomPotion => (kind, "Untagged", new Vector3(0.2f, 0.35f, 0.2f), new Color(0.6f, 0.6f, 0.9f), true),
            RandomWeapon or RandomSturdyWeapon => (kind, "Untagged", new Vector3(0.15f, 0.9f, 0.15f), new Color(0.7f, 0.7f, 0.75f), true),
            _ => (kind, kind, new Vector3(0.15f, 0.9f, 0.15f), new Color(0.7f, 0.7f, 0.75f), true),
        };
        // Name and tag are not always the kind: "KillVolume" is named ObjectNames.GAMEOVER, and
        // "Exit" keeps its name but carries GameTags.GameEnd. Code that looks for a built object
        // must use these values.
        var o = new SceneObject(name, tag);
        // The mesh sits on a child so that the scale in LocalScale touches only the drawing; the
        // root stays unscaled and the collider can take its size directly.
        var body = new SceneObject("Body");
        o.AddChild(body);
        // Raising the body by half its height puts its underside at the root's origin, so a spot
        // on the floor carries the object without sinking it. A "Pillar" 3.0 high gets its centre
        // at 1.5 and spans 0 to 3.
        body.Transform.LocalPosition = new Vector3(0, size.Y * 0.5f, 0);
        body.Transform.LocalScale = size;
        body.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Color = color, Emissive = kind is "Torch" or "Exit" });
        // Centre and size repeat the body's position and scale, so the two must change together or
        // contacts will no longer match what is drawn. Pickups are triggers, while solid things
        // such as "Crate" and "Trader" are not.
        o.AddComponent(new BoxCollider { Center = new Vector3(0, size.Y * 0.5f, 0), Size = size, IsTrigger = trigger });
        if (kind == "Torch")
        {
            o.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.7f, 0.4f), Intensity = 1.2f, Range = 9f });
        }
        return o;
    }

    /// <summary>
    /// Called only for the three key kinds, so the default arm stands for GameTags.KeyRed.
    /// </summary>
    private static Color KeyColor(string kind) => kind switch
    {
        GameTags.KeyWhite => new Color(0.95f, 0.95f, 0.95f),
        GameTags.KeyBlue => new Color(0.2f, 0.4f, 1f),
        _ => new Color(1f, 0.15f, 0.1f),
    };

    /// <summary>
    /// The default arm serves GameTags.PotionOrange, and also any other kind that starts with
    /// "Potion" and has no arm here. RandomPotion does not come this way, because its own arm in
    /// Build sets the colour.
    /// </summary>
    private static Color PotionColor(string kind) => kind switch
    {
        GameTags.PotionRed => new Color(0.9f, 0.1f, 0.1f),
        GameTags.PotionBlue => new Color(0.1f, 0.3f, 0.9f),
        GameTags.PotionGreen => new Color(0.1f, 0.8f, 0.2f),
        _ => new Color(1f, 0.55f, 0.1f),
    };
}
