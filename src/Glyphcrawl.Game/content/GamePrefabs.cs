using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The game's object templates by kind: pickups, keys, weapons, chests, props, the trader, the exit,
/// the kill volume and the enemies. Each is a small model of boxes, spheres and cylinders with a
/// collider, the tag and name the contact rules look for, and the behaviours it needs.
/// </summary>
public static class GamePrefabs
{
    public static readonly string[] PickupKinds =
    {
        GameTags.Coin, GameTags.Gold, GameTags.Live, GameTags.PotionRed, GameTags.PotionBlue, GameTags.PotionGreen, GameTags.PotionOrange, GameTags.KeyWhite, GameTags.KeyBlue, GameTags.KeyRed,
    };

    public static readonly string[] WeaponKinds =
    {
        GameTags.WeaponAxe, GameTags.WeaponKnife, GameTags.WeaponWood, GameTags.WeaponSword, GameTags.WeaponMace, GameTags.WeaponPitchfork, GameTags.WeaponPickAxe, GameTags.WeaponPoleAxe, GameTags.WeaponBone,
    };

    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color Wooden = new(0.55f, 0.35f, 0.18f);
    private static readonly Color Steel = new(0.75f, 0.78f, 0.82f);
    private static readonly Color Stone = new(0.45f, 0.43f, 0.4f);
    private static readonly Color BoneWhite = new(0.92f, 0.9f, 0.8f);

    /// <summary>The library of every kind that level data places, textured from <paramref name="textures"/> (a host's; null makes them afresh).</summary>
    public static PrefabLibrary Create(GameConfig config, Levelgen.LevelTextures? textures = null)
    {
        var lib = new PrefabLibrary();
        lib.Add(GameTags.Coin, () => WorldPrefabs.Spinning(Pickup(GameTags.Coin, GameTags.Coin, new CoinScript(),
            Part(Mesh.Cylinder, new(0.3f, 0.04f, 0.3f), Gold, rotation: new(90, 0, 0)),
            // A raised rim and a stamped middle, so that a coin seen face on is no plain disc.
            Part(Mesh.Cylinder, new(0.18f, 0.05f, 0.18f), Gold * 0.75f + new Color(0, 0, 0, 0.25f), rotation: new(90, 0, 0), name: "Stamp"))));
        lib.Add(GameTags.Gold, () => Pickup(GameTags.Gold, GameTags.Gold, new ArmorScript(), Part(Mesh.Box, new(0.35f, 0.2f, 0.2f), Gold), Part(Mesh.Box, new(0.25f, 0.15f, 0.15f), Gold, new(0.05f, 0.17f, 0))));
        // A life is an apple, as the trader sells it: red, with its stalk and a leaf.
        lib.Add(GameTags.Live, () => Pickup(GameTags.Live, GameTags.Live, new ArmorScript(),
            Part(Mesh.Sphere, new(0.32f, 0.29f, 0.32f), new(0.9f, 0.12f, 0.1f)),
            Part(Mesh.Cylinder, new(0.03f, 0.1f, 0.03f), Wooden, new(0, 0.18f, 0)),
            Part(Mesh.Sphere, new(0.12f, 0.03f, 0.06f), new(0.25f, 0.8f, 0.2f), new(0.06f, 0.2f, 0), new(0, 0, 25), name: "Leaf")));
        lib.Add(GameTags.PotionRed, () => Potion(GameTags.PotionRed, new(0.9f, 0.1f, 0.1f)));
        lib.Add(GameTags.PotionBlue, () => Potion(GameTags.PotionBlue, new(0.15f, 0.35f, 1f)));
        lib.Add(GameTags.PotionGreen, () => Potion(GameTags.PotionGreen, new(0.15f, 0.9f, 0.2f)));
        lib.Add(GameTags.PotionOrange, () => Potion(GameTags.PotionOrange, new(1f, 0.55f, 0.1f)));
        lib.Add(GameTags.KeyWhite, () => WorldPrefabs.Spinning(Key(GameTags.KeyWhite, Color.White)));
        lib.Add(GameTags.KeyBlue, () => WorldPrefabs.Spinning(Key(GameTags.KeyBlue, new(0.2f, 0.4f, 1f))));
        lib.Add(GameTags.KeyRed, () => WorldPrefabs.Spinning(Key(GameTags.KeyRed, new(1f, 0.15f, 0.15f))));
        lib.Add(GameTags.WeaponAxe, () => WeaponPickup(GameTags.WeaponAxe, Axe()));
        lib.Add(GameTags.WeaponKnife, () => WeaponPickup(GameTags.WeaponKnife, Knife()));
        lib.Add(GameTags.WeaponWood, () => WeaponPickup(GameTags.WeaponWood, Club()));
        lib.Add(GameTags.WeaponSword, () => WeaponPickup(GameTags.WeaponSword, Sword()));
        lib.Add(GameTags.WeaponMace, () => WeaponPickup(GameTags.WeaponMace, Mace()));
        lib.Add(GameTags.WeaponPitchfork, () => WeaponPickup(GameTags.WeaponPitchfork, Pitchfork()));
        lib.Add(GameTags.WeaponPickAxe, () => WeaponPickup(GameTags.WeaponPickAxe, PickAxe()));
        lib.Add(GameTags.WeaponPoleAxe, () => WeaponPickup(GameTags.WeaponPoleAxe, PoleAxe()));
        lib.Add(GameTags.WeaponBone, () => WeaponPickup(GameTags.WeaponBone, Bone()));
        lib.Add("Chest", () => Chest("Chest", Wooden));
        lib.Add("ChestLives", () => Chest("ChestLives", new(0.6f, 0.15f, 0.15f)));
        lib.Add("Torch", Torch);
        lib.Add("Trader", () => TraderTemplate(lib, null));
        lib.Add("Exit", Exit);
        lib.Add("KillVolume", KillVolume);
        lib.Add("Barrel", () => Prop("Barrel", new CylinderShape(0.4f, 1f), Part(Mesh.Cylinder, new(0.8f, 1f, 0.8f), Wooden, new(0, 0.5f, 0)), Part(Mesh.Cylinder, new(0.84f, 0.06f, 0.84f), Steel, new(0, 0.8f, 0))));
        lib.Add("Crate", () => Prop("Crate", new BoxShape(new(0.9f)), Part(Mesh.Box, new(0.9f), Wooden, new(0, 0.45f, 0))));
        lib.Add("Pillar", () => Prop("Pillar", new BoxShape(new(0.8f, 3f, 0.8f)), Part(Mesh.Box, new(0.8f, 3f, 0.8f), Stone, new(0, 1.5f, 0))));
        lib.Add("Book", () => Prop("Book", new BoxShape(new(0.3f, 0.08f, 0.22f)), Part(Mesh.Box, new(0.3f, 0.08f, 0.22f), new(0.4f, 0.1f, 0.5f), new(0, 0.04f, 0))));
        lib.Add("Armor", () => Pickup("Armor", "Untagged", new ArmorScript(), Breastplate()));
        WorldPrefabs.AddTo(lib, textures ?? new Levelgen.LevelTextures());
        lib.Add(Levelgen.LevelPrefabs.RandomWeapon, () => RandomSpot(Levelgen.LevelPrefabs.RandomWeapon, WeaponKinds.Select(lib.Get)));
        lib.Add(Levelgen.LevelPrefabs.RandomSturdyWeapon, () => RandomSpot(Levelgen.LevelPrefabs.RandomSturdyWeapon, new[] { GameTags.WeaponSword, GameTags.WeaponMace, GameTags.WeaponAxe, GameTags.WeaponKnife }.Select(lib.Get)));
        lib.Add(Levelgen.LevelPrefabs.RandomPotion, () => RandomSpot(Levelgen.LevelPrefabs.RandomPotion, new[] { GameTags.PotionGreen, GameTags.PotionOrange, GameTags.PotionBlue }.Select(lib.Get)));
        return lib;
    }

    /// <summary>A breastplate on its own: a shaped chest with a ridge, shoulder guards, a neck ring and a belt.</summary>
    private static readonly Color Plate = new(0.6f, 0.63f, 0.7f);

    private static SceneObject[] Breastplate() => new[]
    {
        Part(Mesh.Box, new(0.5f, 0.5f, 0.24f), Plate, new(0, 0.02f, 0), name: "Chest"),
        Part(Mesh.Box, new(0.4f, 0.16f, 0.22f), Plate, new(0, -0.28f, 0), name: "Waist"),
        Part(Mesh.Box, new(0.06f, 0.6f, 0.06f), new(0.92f, 0.94f, 1f), new(0, -0.02f, 0.12f), name: "Ridge"),
        Part(Mesh.Sphere, new(0.26f, 0.16f, 0.28f), Plate * 0.85f + new Color(0, 0, 0, 0.15f), new(-0.3f, 0.25f, 0), new(0, 0, 20), name: "Shoulder"),
        Part(Mesh.Sphere, new(0.26f, 0.16f, 0.28f), Plate * 0.85f + new Color(0, 0, 0, 0.15f), new(0.3f, 0.25f, 0), new(0, 0, -20), name: "Shoulder"),
        Part(Mesh.Cylinder, new(0.22f, 0.06f, 0.2f), new(0.3f, 0.3f, 0.34f), new(0, 0.28f, 0), name: "Neck"),
        Part(Mesh.Box, new(0.44f, 0.06f, 0.25f), new(0.45f, 0.28f, 0.12f), new(0, -0.2f, 0), name: "Belt"),
        Part(Mesh.Box, new(0.07f, 0.06f, 0.03f), Gold, new(0, -0.2f, 0.13f), name: "Buckle"),
    };

    /// <summary>
    /// An empty spot that places one of <paramref name="choices"/>, drawn with the engine's random numbers as the
    /// level starts, and keeps it as its child (so that it goes with the level): which weapon or potion waits
    /// there differs from run to run.
    /// </summary>
    private static SceneObject RandomSpot(string name, IEnumerable<SceneObject?> choices)
    {
        var spot = new SceneObject(name);
        spot.AddComponent(new Director.SpawnRandomObjects { prefabs = choices.ToList(), My = spot, Parent = spot });
        return spot;
    }

    private abstract record Shape;

    private sealed record BoxShape(Vector3 Size) : Shape;

    private sealed record CylinderShape(float Radius, float Height) : Shape;

    /// <summary>A coloured part of a model.</summary>
    public static SceneObject Part(Mesh mesh, Vector3 scale, Color color, Vector3? position = null, Vector3? rotation = null, string name = "Part")
    {
        var o = new SceneObject(name);
        o.Transform.LocalScale = scale;
        o.Transform.LocalPosition = position ?? Vector3.Zero;
        o.Transform.LocalEulerAngles = rotation ?? Vector3.Zero;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color });
        return o;
    }

    private static SceneObject Model(string name, string tag, params SceneObject[] parts)
    {
        var root = new SceneObject(name, tag);
        foreach (SceneObject p in parts)
        {
            root.AddChild(p);
        }
        return root;
    }

    /// <summary>A pickup floating a little above the floor, with a solid box around its model.</summary>
    private static SceneObject Pickup(string name, string tag, Behaviour remover, params SceneObject[] parts)
    {
        SceneObject root = Model(name, tag);
        var holder = new SceneObject("Model");
        holder.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        foreach (SceneObject p in parts)
        {
            holder.AddChild(p);
        }
        root.AddChild(holder);
        root.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.8f, 0.6f), Center = new Vector3(0, 0.5f, 0) });
        root.AddComponent(remover);
        return root;
    }

    private static SceneObject Potion(string tag, Color color) =>
        Pickup(tag, tag, new ArmorScript(),
            Part(Mesh.Sphere, new(0.3f), color),
            Part(Mesh.Cylinder, new(0.1f, 0.15f, 0.1f), color * 0.8f + new Color(0.1f, 0.1f, 0.1f, 0.2f), new(0, 0.2f, 0)),
            Part(Mesh.Cylinder, new(0.12f, 0.05f, 0.12f), Wooden, new(0, 0.3f, 0)));

    /// <summary>A large key in its colour: a round bow with a dark eye, a long stem and two bits, turning slowly.</summary>
    private static SceneObject Key(string tag, Color color) =>
        Pickup(tag, tag, new ArmorScript(),
            Part(Mesh.Cylinder, new(0.3f, 0.06f, 0.3f), color, new(0, 0.24f, 0), new(90, 0, 0), name: "Bow"),
            Part(Mesh.Cylinder, new(0.12f, 0.07f, 0.12f), color * 0.3f + new Color(0, 0, 0, 0.7f), new(0, 0.24f, 0), new(90, 0, 0), name: "Eye"),
            Part(Mesh.Box, new(0.07f, 0.48f, 0.06f), color, new(0, -0.08f, 0), name: "Stem"),
            Part(Mesh.Box, new(0.15f, 0.06f, 0.06f), color, new(0.09f, -0.27f, 0), name: "Bit"),
            Part(Mesh.Box, new(0.11f, 0.06f, 0.06f), color, new(0.07f, -0.15f, 0), name: "Bit"));

    /// <summary>
    /// A weapon lying in wait: held up a little over the floor, leaning, and turning slowly, so that its
    /// outline shows from every side (a blade seen edge on would be a line).
    /// </summary>
    private static SceneObject WeaponPickup(string tag, SceneObject[] model)
    {
        var lean = new SceneObject("Lean");
        lean.Transform.LocalEulerAngles = new Vector3(0, 0, 25);
        foreach (SceneObject p in model)
        {
            lean.AddChild(p);
        }
        SceneObject root = WorldPrefabs.Spinning(Pickup(tag, tag, new PickupWeapons(), lean));
        root.Transform.LocalScale = new Vector3(1.6f);
        return root;
    }

    // The weapon models, also used for the held weapons in front of the camera. Each stands on its handle
    // (y up, the head at the top) and is drawn in bold shapes whose outline tells it from the others at a
    // glance, also through the character passes: a round blade for the axes, a pointed arch for the pick,
    // a flanged head for the mace, a long blade with a cross-guard for the sword, three long tines for the
    // fork, knobbed ends for the bone.
    private static readonly Color Grip = new(0.35f, 0.2f, 0.1f);
    // Warm steel: it stands apart from the cool blue of the stone walls behind it.
    private static readonly Color Blade = new(0.88f, 0.84f, 0.74f);
    private static readonly Color Iron = new(0.55f, 0.5f, 0.45f);
    private static readonly Color Edge = new(1f, 0.98f, 0.9f);

    public static SceneObject[] Axe() => new[]
    {
        Handle(0.62f),
        // A blade that fans out from a narrow neck to a long edge, and a short poll behind the handle.
        Part(Mesh.Box, new(0.1f, 0.1f, 0.04f), Iron, new(0.05f, 0.24f, 0), name: "Neck"),
        Part(Mesh.Box, new(0.09f, 0.22f, 0.03f), Blade, new(0.14f, 0.24f, 0), name: "Blade"),
        Part(Mesh.Box, new(0.11f, 0.05f, 0.03f), Blade, new(0.12f, 0.32f, 0), new(0, 0, 32), name: "Horn"),
        Part(Mesh.Box, new(0.11f, 0.05f, 0.03f), Blade, new(0.12f, 0.16f, 0), new(0, 0, -32), name: "Horn"),
        Part(Mesh.Box, new(0.025f, 0.26f, 0.035f), Edge, new(0.19f, 0.24f, 0), name: "Edge"),
        Part(Mesh.Box, new(0.07f, 0.08f, 0.06f), Iron, new(-0.05f, 0.24f, 0), name: "Poll"),
    };

    public static SceneObject[] Knife() => new[]
    {
        Part(Mesh.Box, new(0.045f, 0.12f, 0.045f), Grip, new(0, -0.06f, 0), name: "Handle"),
        Part(Mesh.Box, new(0.1f, 0.025f, 0.04f), Iron, new(0, 0.01f, 0), name: "Guard"),
        Part(Mesh.Box, new(0.05f, 0.2f, 0.012f), Blade, new(0.005f, 0.12f, 0), name: "Blade"),
        Part(Mesh.Box, new(0.036f, 0.036f, 0.012f), Blade, new(0.005f, 0.22f, 0), new(0, 0, 45), name: "Tip"),
    };

    public static SceneObject[] Club() => new[]
    {
        Part(Mesh.Cylinder, new(0.06f, 0.28f, 0.06f), Grip, new(0, -0.12f, 0), name: "Handle"),
        Part(Mesh.Cylinder, new(0.11f, 0.3f, 0.11f), Wooden, new(0, 0.12f, 0), name: "Shaft"),
        Part(Mesh.Sphere, new(0.19f, 0.24f, 0.19f), Wooden, new(0, 0.3f, 0), name: "Head"),
        Part(Mesh.Sphere, new(0.07f), Wooden * 0.8f + new Color(0, 0, 0, 0.2f), new(0.08f, 0.22f, 0.02f), name: "Knot"),
        Part(Mesh.Sphere, new(0.06f), Wooden * 0.8f + new Color(0, 0, 0, 0.2f), new(-0.07f, 0.34f, -0.02f), name: "Knot"),
    };

    public static SceneObject[] Sword() => new[]
    {
        Part(Mesh.Sphere, new(0.065f), Gold, new(0, -0.16f, 0), name: "Pommel"),
        Part(Mesh.Box, new(0.045f, 0.15f, 0.045f), Grip, new(0, -0.07f, 0), name: "Grip"),
        Part(Mesh.Box, new(0.24f, 0.04f, 0.06f), Gold, name: "Guard"),
        Part(Mesh.Box, new(0.065f, 0.58f, 0.016f), Blade, new(0, 0.31f, 0), name: "Blade"),
        Part(Mesh.Box, new(0.046f, 0.046f, 0.016f), Blade, new(0, 0.6f, 0), new(0, 0, 45), name: "Tip"),
    };

    public static SceneObject[] Mace() => new[]
    {
        Part(Mesh.Cylinder, new(0.045f, 0.5f, 0.045f), Iron, name: "Handle"),
        Part(Mesh.Sphere, new(0.05f), Iron, new(0, -0.25f, 0), name: "Knob"),
        Part(Mesh.Sphere, new(0.17f), Blade, new(0, 0.28f, 0), name: "Head"),
        // Flanges all round the head and a spike on top: a mace, not a ball on a stick.
        Part(Mesh.Box, new(0.26f, 0.1f, 0.03f), Blade, new(0, 0.28f, 0), name: "Flange"),
        Part(Mesh.Box, new(0.03f, 0.1f, 0.26f), Blade, new(0, 0.28f, 0), name: "Flange"),
        Part(Mesh.Box, new(0.2f, 0.1f, 0.03f), Blade, new(0, 0.28f, 0), new(0, 45, 0), name: "Flange"),
        Part(Mesh.Box, new(0.2f, 0.1f, 0.03f), Blade, new(0, 0.28f, 0), new(0, -45, 0), name: "Flange"),
        Part(Mesh.Box, new(0.04f, 0.09f, 0.04f), Blade, new(0, 0.39f, 0), name: "Spike"),
    };

    public static SceneObject[] Pitchfork() => new[]
    {
        Handle(0.95f),
        Part(Mesh.Box, new(0.22f, 0.03f, 0.03f), Iron, new(0, 0.47f, 0), name: "Bar"),
        Part(Mesh.Box, new(0.025f, 0.24f, 0.025f), Blade, new(-0.095f, 0.6f, 0), name: "Tine"),
        Part(Mesh.Box, new(0.025f, 0.26f, 0.025f), Blade, new(0, 0.61f, 0), name: "Tine"),
        Part(Mesh.Box, new(0.025f, 0.24f, 0.025f), Blade, new(0.095f, 0.6f, 0), name: "Tine"),
    };

    public static SceneObject[] PickAxe() => new[]
    {
        Handle(0.62f),
        Part(Mesh.Box, new(0.08f, 0.09f, 0.07f), Iron, new(0, 0.3f, 0), name: "Socket"),
        // A pointed arch over the handle, thinning to a spike on each side.
        Part(Mesh.Box, new(0.24f, 0.055f, 0.05f), Blade, new(-0.13f, 0.28f, 0), new(0, 0, 14), name: "Pick"),
        Part(Mesh.Box, new(0.24f, 0.055f, 0.05f), Blade, new(0.13f, 0.28f, 0), new(0, 0, -14), name: "Pick"),
        Part(Mesh.Box, new(0.06f, 0.035f, 0.035f), Blade, new(-0.26f, 0.235f, 0), new(0, 0, 30), name: "Point"),
        Part(Mesh.Box, new(0.06f, 0.035f, 0.035f), Blade, new(0.26f, 0.235f, 0), new(0, 0, -30), name: "Point"),
    };

    public static SceneObject[] PoleAxe() => new[]
    {
        Handle(1.05f),
        // A halberd: a fanned blade like the axe's, a hook behind and a spike on top.
        Part(Mesh.Box, new(0.1f, 0.1f, 0.04f), Iron, new(0.05f, 0.4f, 0), name: "Neck"),
        Part(Mesh.Box, new(0.08f, 0.2f, 0.03f), Blade, new(0.13f, 0.4f, 0), name: "Blade"),
        Part(Mesh.Box, new(0.1f, 0.045f, 0.03f), Blade, new(0.11f, 0.47f, 0), new(0, 0, 32), name: "Horn"),
        Part(Mesh.Box, new(0.1f, 0.045f, 0.03f), Blade, new(0.11f, 0.33f, 0), new(0, 0, -32), name: "Horn"),
        Part(Mesh.Box, new(0.025f, 0.24f, 0.035f), Edge, new(0.175f, 0.4f, 0), name: "Edge"),
        Part(Mesh.Box, new(0.1f, 0.035f, 0.035f), Blade, new(-0.07f, 0.43f, 0), new(0, 0, -25), name: "Hook"),
        Part(Mesh.Box, new(0.03f, 0.2f, 0.03f), Blade, new(0, 0.6f, 0), name: "Spike"),
    };

    public static SceneObject[] Bone() => new[]
    {
        Part(Mesh.Cylinder, new(0.06f, 0.42f, 0.06f), BoneWhite, name: "Shaft"),
        Part(Mesh.Sphere, new(0.1f), BoneWhite, new(-0.04f, 0.22f, 0), name: "Knob"),
        Part(Mesh.Sphere, new(0.1f), BoneWhite, new(0.04f, 0.22f, 0), name: "Knob"),
        Part(Mesh.Sphere, new(0.1f), BoneWhite, new(-0.04f, -0.22f, 0), name: "Knob"),
        Part(Mesh.Sphere, new(0.1f), BoneWhite, new(0.04f, -0.22f, 0), name: "Knob"),
    };

    private static SceneObject Handle(float length) => Part(Mesh.Cylinder, new(0.06f, length, 0.06f), Wooden, name: "Handle");

    private static SceneObject Chest(string name, Color color)
    {
        SceneObject root = Model(name, "Untagged",
            Part(Mesh.Box, new(0.9f, 0.5f, 0.6f), color, new(0, 0.25f, 0)),
            Part(Mesh.Box, new(0.92f, 0.2f, 0.62f), color * 0.85f + new Color(0, 0, 0, 0.15f), new(0, 0.6f, 0)),
            Part(Mesh.Box, new(0.1f, 0.12f, 0.05f), Gold, new(0, 0.45f, 0.32f)));
        root.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 0.7f, 0.6f), Center = new Vector3(0, 0.35f, 0) });
        return root;
    }

    private static SceneObject Prop(string name, Shape shape, params SceneObject[] parts)
    {
        SceneObject root = Model(name, "Untagged", parts);
        switch (shape)
        {
            case BoxShape b:
                root.AddComponent(new BoxCollider { Size = b.Size, Center = new Vector3(0, b.Size.Y / 2, 0) });
                break;
            case CylinderShape c:
                root.AddComponent(new CapsuleCollider { Radius = c.Radius, Height = Math.Max(c.Height, 2 * c.Radius), Center = new Vector3(0, c.Height / 2, 0) });
                break;
        }
        return root;
    }

    /// <summary>
    /// A wall torch: an iron plate and bracket against the wall behind it (local -Z), a wooden stave leaning
    /// out, an iron cup and a flame of two glowing layers under its light. The flame object ("Flame") carries
    /// the light, so the torch's flicker swells the flame with its glow.
    /// </summary>
    private static SceneObject Torch()
    {
        Color iron = new(0.3f, 0.3f, 0.33f);
        SceneObject root = Model("Torch", "Untagged",
            Part(Mesh.Box, new(0.14f, 0.3f, 0.03f), iron, new(0, 0.15f, -0.17f), name: "Plate"),
            Part(Mesh.Box, new(0.05f, 0.05f, 0.2f), iron, new(0, 0.2f, -0.07f), name: "Bracket"),
            Part(Mesh.Cylinder, new(0.07f, 0.5f, 0.07f), Wooden, new(0, 0.28f, 0.02f), new(18, 0, 0), name: "Stave"),
            Part(Mesh.Cylinder, new(0.13f, 0.08f, 0.13f), iron, new(0, 0.52f, 0.1f), name: "Cup"));
        var flame = new SceneObject("Flame");
        flame.Transform.LocalPosition = new Vector3(0, 0.64f, 0.11f);
        flame.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.7f, 0.35f), Intensity = 1.4f, Range = 8f });
        SceneObject outer = flame.AddChild(Part(Mesh.Sphere, new(0.17f, 0.28f, 0.17f), new(1f, 0.5f, 0.1f), name: "Outer"));
        SceneObject inner = flame.AddChild(Part(Mesh.Sphere, new(0.09f, 0.17f, 0.09f), new(1f, 0.92f, 0.45f), new(0, -0.03f, 0.03f), name: "Inner"));
        outer.GetComponent<MeshRenderer>()!.Emissive = true;
        inner.GetComponent<MeshRenderer>()!.Emissive = true;
        root.AddChild(flame);
        root.AddComponent(new BoxCollider { Size = new Vector3(0.15f, 0.7f, 0.3f), Center = new Vector3(0, 0.35f, -0.05f) });
        return root;
    }

    /// <summary>The trader with his stall, showing <paramref name="shop"/> while the player touches him.</summary>
    public static SceneObject TraderTemplate(IPrefabLibrary lib, SceneObject? shop)
    {
        Color robe = new(0.35f, 0.2f, 0.5f);
        // The figure turns to face the player about a pivot at his eye height, so he does not lean; the stall stays.
        SceneObject figure = Model("Figure", "Untagged",
            Part(Mesh.Cylinder, new(0.7f, 1.3f, 0.7f), robe, new(0, -0.35f, 0)),
            Part(Mesh.Sphere, new(0.45f), new(0.9f, 0.75f, 0.6f), new(0, 0.55f, 0)),
            Part(Mesh.Cylinder, new(0.6f, 0.3f, 0.6f), robe * 0.7f + new Color(0, 0, 0, 0.3f), new(0, 0.85f, 0)),
            Part(Mesh.Sphere, new(0.08f), new(0.1f, 0.1f, 0.15f), new(-0.1f, 0.6f, 0.2f), name: "Eye"),
            Part(Mesh.Sphere, new(0.08f), new(0.1f, 0.1f, 0.15f), new(0.1f, 0.6f, 0.2f), name: "Eye"));
        figure.Transform.LocalPosition = new Vector3(0, 1f, 0);
        figure.AddComponent(new Movement.LookPlayer());
        SceneObject root = Model("Trader", "Untagged",
            figure,
            Part(Mesh.Box, new(1.4f, 0.8f, 0.6f), Wooden, new(0, 0.4f, 0.8f), name: "Counter"),
            // His wares on the counter: a trader at a glance, not one more figure in a robe.
            Part(Mesh.Sphere, new(0.16f), new(0.2f, 0.4f, 1f), new(-0.45f, 0.88f, 0.8f), name: "Ware"),
            Part(Mesh.Cylinder, new(0.06f, 0.1f, 0.06f), new(0.2f, 0.4f, 1f), new(-0.45f, 1f, 0.8f), name: "Ware"),
            Part(Mesh.Sphere, new(0.16f), new(0.2f, 0.9f, 0.25f), new(-0.2f, 0.88f, 0.85f), name: "Ware"),
            Part(Mesh.Cylinder, new(0.06f, 0.1f, 0.06f), new(0.2f, 0.9f, 0.25f), new(-0.2f, 1f, 0.85f), name: "Ware"),
            Part(Mesh.Sphere, new(0.17f, 0.15f, 0.17f), new(0.9f, 0.12f, 0.1f), new(0.1f, 0.88f, 0.75f), name: "Ware"),
            Part(Mesh.Box, new(0.22f, 0.07f, 0.12f), Gold, new(0.42f, 0.84f, 0.8f), name: "Ware"),
            Part(Mesh.Box, new(0.16f, 0.07f, 0.1f), Gold, new(0.42f, 0.91f, 0.8f), name: "Ware"));
        root.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 2f, 1.4f), Center = new Vector3(0, 1f, 0.4f) });
        root.AddComponent(new BoxCollider { Size = new Vector3(3.5f, 2.5f, 3.5f), Center = new Vector3(0, 1.25f, 0.4f), IsTrigger = true });
        root.AddComponent(new TraderScript
        {
            Trader = shop,
            apple = new() { lib.Get(GameTags.Live) },
            speed = new() { lib.Get(GameTags.PotionBlue) },
            gravity = new() { GravityWareTemplate() },
            immortal = new() { lib.Get(GameTags.PotionGreen) },
            chest = new() { lib.Get("Chest"), lib.Get("ChestLives") },
        });
        return root;
    }

    private static SceneObject Exit()
    {
        Color glow = new(0.3f, 1f, 0.6f);
        SceneObject root = Model("Exit", GameTags.GameEnd,
            Part(Mesh.Box, new(0.3f, 2.6f, 0.3f), Stone, new(-1f, 1.3f, 0)),
            Part(Mesh.Box, new(0.3f, 2.6f, 0.3f), Stone, new(1f, 1.3f, 0)),
            Part(Mesh.Box, new(2.3f, 0.3f, 0.3f), Stone, new(0, 2.7f, 0)),
            Part(Mesh.Box, new(1.7f, 2.5f, 0.05f), glow, new(0, 1.25f, 0), name: "Portal"));
        root.Children[3].GetComponent<MeshRenderer>()!.Emissive = true;
        root.AddComponent(new BoxCollider { Size = new Vector3(1.7f, 2.5f, 0.4f), Center = new Vector3(0, 1.25f, 0) });
        return root;
    }

    private static SceneObject KillVolume()
    {
        var root = new SceneObject(ObjectNames.GAMEOVER, GameTags.GAMEOVER);
        root.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });
        return root;
    }

    /// <summary>The regular enemy that the director sends.</summary>
    public static SceneObject EnemyTemplate() => WorldPrefabs.Enemy();

    /// <summary>The bat that the director sends.</summary>
    public static SceneObject BatTemplate() => WorldPrefabs.BatTemplate();

    /// <summary>The trader's gravity ware.</summary>
    public static SceneObject GravityWareTemplate()
    {
        Color feather = new(0.85f, 0.9f, 1f);
        return Pickup("GravityWare", "Untagged", new GravityWare(),
            Part(Mesh.Box, new(0.08f, 0.45f, 0.02f), feather, rotation: new(0, 0, 20)),
            Part(Mesh.Box, new(0.2f, 0.3f, 0.01f), feather * 0.9f + new Color(0, 0, 0, 0.1f), new(0.04f, 0.05f, 0), new(0, 0, 20)));
    }
}
