using System.Numerics;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Levelgen;
using Glyphcrawl.Game.Movement;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The templates of the world that moves and fights back: the regular enemy, the bat, the boss, the
/// follower, both chests, the carriable crates, barrels and books, and the spike trap. Each model is
/// built from primitives in strong, light colours with glowing eyes or tips, so that it stands out of
/// the dark level through the character passes.
/// </summary>
public static class WorldPrefabs
{
    /// <summary>Names of the objects that move about on their own or when carried (without "(Clone)"), for tools that follow them.</summary>
    public static readonly string[] MovingNames = { GameTags.Enemy, "Bat", "Boss", "Follower", "Chest", "ChestLives", "Crate", "Barrel", "Book" };

    /// <summary>Kinds that only this file adds to the library.</summary>
    public static readonly string[] Kinds = { "Boss", "Follower", "Spikes" };

    private static readonly Color Goblin = new(0.35f, 0.95f, 0.3f);
    private static readonly Color Eye = new(1f, 0.2f, 0.1f);
    private static readonly Color Bat = new(0.7f, 0.45f, 1f);
    private static readonly Color Ogre = new(1f, 0.45f, 0.25f);
    private static readonly Color Horn = new(1f, 0.95f, 0.8f);
    private static readonly Color Gold = new(1f, 0.85f, 0.2f);
    private static readonly Color Wood = new(0.85f, 0.55f, 0.25f);
    private static readonly Color DarkWood = new(0.5f, 0.3f, 0.12f);
    private static readonly Color Iron = new(0.75f, 0.78f, 0.85f);
    private static readonly Color Wisp = new(1f, 0.95f, 0.55f);

    /// <summary>Puts this file's kinds into <paramref name="lib"/>, in place of any simpler ones of the same name.</summary>
    public static void AddTo(PrefabLibrary lib, LevelTextures textures)
    {
        lib.Add("Chest", () => Chest(textures, "Chest", Wood, Gold, new[] { GameTags.Coin, GameTags.Gold, GameTags.Live, GameTags.PotionBlue, GameTags.PotionGreen, GameTags.PotionOrange, GameTags.WeaponSword, GameTags.WeaponMace }.Select(lib.Get).ToList(), lives: false));
        lib.Add("ChestLives", () => Chest(textures, "ChestLives", new(0.9f, 0.2f, 0.25f), Gold, new[] { GameTags.Live, GameTags.Live, GameTags.Gold }.Select(lib.Get).ToList(), lives: true));
        lib.Add("Crate", () => Crate(textures));
        lib.Add("Barrel", Barrel);
        lib.Add("Book", BookTemplate);
        lib.Add("Boss", Boss);
        lib.Add("Follower", Follower);
        lib.Add("Spikes", Spikes);
    }

    /// <summary>A coloured part of a model.</summary>
    private static SceneObject Part(Mesh mesh, Vector3 scale, Color color, Vector3? position = null, Vector3? rotation = null, bool glow = false, Texture2D? texture = null, string name = "Part")
    {
        SceneObject o = GamePrefabs.Part(mesh, scale, color, position, rotation, name);
        MeshRenderer r = o.GetComponent<MeshRenderer>()!;
        r.Emissive = glow;
        r.Texture = texture;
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

    /// <summary>
    /// Makes a pickup's model spin about the vertical: its "Model" holder goes into a turning frame whose
    /// own x axis points up (what <see cref="Rotator"/> turns about), with the model set back upright inside.
    /// </summary>
    public static SceneObject Spinning(SceneObject pickup)
    {
        SceneObject? model = pickup.FindChild("Model");
        if (model == null)
        {
            return pickup;
        }
        Quaternion xUp = MathUtil.Euler(0, 0, 90);
        var spinner = new SceneObject("Spinner");
        spinner.Transform.LocalPosition = model.Transform.LocalPosition;
        spinner.Transform.LocalRotation = xUp;
        spinner.AddComponent(new Rotator());
        var upright = new SceneObject("Upright");
        upright.Transform.LocalRotation = Quaternion.Inverse(xUp);
        spinner.AddChild(upright);
        model.SetParent(upright, keepWorldPose: false);
        pickup.AddChild(spinner);
        return pickup;
    }

    /// <summary>The regular enemy that the director sends: a green goblin with glowing red eyes.</summary>
    public static SceneObject Enemy()
    {
        Color dark = Goblin * 0.6f + new Color(0, 0, 0, 0.4f);
        SceneObject root = Model(GameTags.Enemy, GameTags.Enemy,
            Part(Mesh.Box, new(0.7f, 0.85f, 0.45f), Goblin, new(0, 1f, 0)),
            Part(Mesh.Box, new(0.74f, 0.2f, 0.48f), new(0.55f, 0.3f, 0.1f), new(0, 0.62f, 0), name: "Belt"),
            Part(Mesh.Sphere, new(0.5f), Goblin, new(0, 1.68f, 0), name: "Head"),
            Part(Mesh.Sphere, new(0.18f, 0.1f, 0.3f), Goblin, new(-0.3f, 1.75f, 0), new(0, 0, 30), name: "Ear"),
            Part(Mesh.Sphere, new(0.18f, 0.1f, 0.3f), Goblin, new(0.3f, 1.75f, 0), new(0, 0, -30), name: "Ear"),
            Part(Mesh.Box, new(0.18f, 0.7f, 0.18f), dark, new(-0.46f, 1.05f, 0.1f), new(-25, 0, 0), name: "Arm"),
            Part(Mesh.Box, new(0.18f, 0.7f, 0.18f), dark, new(0.46f, 1.05f, 0.1f), new(-25, 0, 0), name: "Arm"),
            Part(Mesh.Box, new(0.24f, 0.55f, 0.24f), dark, new(-0.18f, 0.27f, 0), name: "Leg"),
            Part(Mesh.Box, new(0.24f, 0.55f, 0.24f), dark, new(0.18f, 0.27f, 0), name: "Leg"),
            Part(Mesh.Sphere, new(0.11f), Eye, new(-0.11f, 1.73f, 0.22f), glow: true, name: "Eye"),
            Part(Mesh.Sphere, new(0.11f), Eye, new(0.11f, 1.73f, 0.22f), glow: true, name: "Eye"));
        root.AddComponent(new Rigidbody { Mass = 1f, Locks = RotationLock.All });
        root.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.9f, Center = new Vector3(0, 0.95f, 0) });
        // Twenty seconds: long enough to reach a player who stands and fights, short enough that the ones he
        // leaves behind are gone before they gather.
        root.AddComponent(new World.Enemy { lifetime = 20f });
        return root;
    }

    /// <summary>The bat that the director sends: violet wings spread wide, glowing yellow eyes.</summary>
    public static SceneObject BatTemplate()
    {
        Color membrane = Bat * 0.75f + new Color(0, 0, 0, 0.25f);
        SceneObject root = Model("Bat", GameTags.BatEnemy,
            Part(Mesh.Sphere, new(0.32f, 0.3f, 0.36f), Bat, name: "Body"),
            Part(Mesh.Sphere, new(0.1f, 0.16f, 0.06f), Bat, new(-0.1f, 0.2f, 0.05f), name: "Ear"),
            Part(Mesh.Sphere, new(0.1f, 0.16f, 0.06f), Bat, new(0.1f, 0.2f, 0.05f), name: "Ear"),
            Part(Mesh.Box, new(0.55f, 0.04f, 0.3f), membrane, new(-0.42f, 0.06f, 0), new(0, 0, 18), name: "Wing"),
            Part(Mesh.Box, new(0.55f, 0.04f, 0.3f), membrane, new(0.42f, 0.06f, 0), new(0, 0, -18), name: "Wing"),
            Part(Mesh.Box, new(0.3f, 0.03f, 0.2f), membrane, new(-0.8f, 0.2f, -0.02f), new(0, 0, 35), name: "WingTip"),
            Part(Mesh.Box, new(0.3f, 0.03f, 0.2f), membrane, new(0.8f, 0.2f, -0.02f), new(0, 0, -35), name: "WingTip"),
            Part(Mesh.Sphere, new(0.08f), new(1f, 0.95f, 0.2f), new(-0.07f, 0.05f, 0.16f), glow: true, name: "Eye"),
            Part(Mesh.Sphere, new(0.08f), new(1f, 0.95f, 0.2f), new(0.07f, 0.05f, 0.16f), glow: true, name: "Eye"));
        root.AddComponent(new Rigidbody { Mass = 0.5f, UseGravity = false, Locks = RotationLock.All, Drag = 1f });
        root.AddComponent(new SphereCollider { Radius = 0.3f });
        // A bat is quicker to give up than a goblin: twelve seconds on the wing.
        root.AddComponent(new World.Enemy { lifetime = 12f });
        return root;
    }

    /// <summary>
    /// The boss: a hulking red ogre with bone horns, a gold crown and a club, broader and taller than a goblin.
    /// Tagged "Enemy", so that his touch costs a life and the director clears him with the others.
    /// </summary>
    public static SceneObject Boss()
    {
        Color hide = Ogre * 0.7f + new Color(0, 0, 0, 0.3f);
        SceneObject model = Model("Model", "Untagged",
            Part(Mesh.Box, new(1.3f, 1.4f, 0.8f), Ogre, new(0, 1.55f, 0), name: "Body"),
            Part(Mesh.Box, new(1.36f, 0.3f, 0.86f), new(0.35f, 0.2f, 0.1f), new(0, 0.95f, 0), name: "Belt"),
            Part(Mesh.Box, new(0.2f, 0.2f, 0.05f), Gold, new(0, 0.95f, 0.44f), glow: true, name: "Buckle"),
            // A blocky head: its broad front face catches the torchlight where a sphere's falls away into the dark.
            Part(Mesh.Box, new(0.85f, 0.75f, 0.7f), Ogre, new(0, 2.6f, 0.05f), name: "Head"),
            Part(Mesh.Cylinder, new(0.12f, 0.45f, 0.12f), Horn, new(-0.38f, 2.98f, 0), new(0, 0, 35), name: "Horn"),
            Part(Mesh.Cylinder, new(0.12f, 0.45f, 0.12f), Horn, new(0.38f, 2.98f, 0), new(0, 0, -35), name: "Horn"),
            Part(Mesh.Cylinder, new(0.55f, 0.14f, 0.55f), Gold, new(0, 3.02f, 0), glow: true, name: "Crown"),
            Part(Mesh.Box, new(0.32f, 1.2f, 0.32f), hide, new(-0.85f, 1.6f, 0.1f), new(-20, 0, 10), name: "Arm"),
            Part(Mesh.Box, new(0.32f, 1.2f, 0.32f), hide, new(0.85f, 1.6f, 0.15f), new(-40, 0, -10), name: "Arm"),
            Part(Mesh.Cylinder, new(0.14f, 1.2f, 0.14f), DarkWood, new(0.95f, 1.4f, 0.7f), new(70, 0, 0), name: "Club"),
            Part(Mesh.Sphere, new(0.38f), Wood, new(0.95f, 1.2f, 1.3f), name: "ClubHead"),
            Part(Mesh.Box, new(0.42f, 0.85f, 0.42f), hide, new(-0.32f, 0.43f, 0), name: "Leg"),
            Part(Mesh.Box, new(0.42f, 0.85f, 0.42f), hide, new(0.32f, 0.43f, 0), name: "Leg"),
            Part(Mesh.Sphere, new(0.16f), new(1f, 0.95f, 0.2f), new(-0.2f, 2.68f, 0.38f), glow: true, name: "Eye"),
            Part(Mesh.Sphere, new(0.16f), new(1f, 0.95f, 0.2f), new(0.2f, 2.68f, 0.38f), glow: true, name: "Eye"),
            Part(Mesh.Box, new(0.4f, 0.08f, 0.05f), new(0.2f, 0.05f, 0.05f), new(0, 2.35f, 0.42f), name: "Mouth"));
        // Under the 2.6 m of the lowest doorway, so that he can follow the player anywhere.
        model.Transform.LocalScale = new Vector3(0.8f);
        SceneObject root = Model("Boss", GameTags.Enemy, model);
        root.AddComponent(new Rigidbody { Mass = 4f, Locks = RotationLock.All });
        root.AddComponent(new CapsuleCollider { Radius = 0.6f, Height = 2.5f, Center = new Vector3(0, 1.25f, 0) });
        root.AddComponent(new EnemyBoss());
        return root;
    }

    /// <summary>The follower: a friendly lantern wisp that floats after the player and lights his way.</summary>
    public static SceneObject Follower()
    {
        SceneObject root = Model("Follower", "Untagged",
            Part(Mesh.Sphere, new(0.2f), Wisp, glow: true, name: "Flame"),
            Part(Mesh.Sphere, new(0.1f), Color.White, new(0, 0.03f, 0.06f), glow: true, name: "Core"),
            Part(Mesh.Box, new(0.03f, 0.3f, 0.03f), Iron, new(-0.12f, 0, 0), name: "Cage"),
            Part(Mesh.Box, new(0.03f, 0.3f, 0.03f), Iron, new(0.12f, 0, 0), name: "Cage"),
            Part(Mesh.Cylinder, new(0.26f, 0.03f, 0.26f), Iron, new(0, 0.16f, 0), name: "Cap"),
            Part(Mesh.Cylinder, new(0.26f, 0.03f, 0.26f), Iron, new(0, -0.16f, 0), name: "Base"));
        var light = new SceneObject("Glow");
        light.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.85f, 0.5f), Intensity = 0.9f, Range = 6f });
        root.AddChild(light);
        root.AddComponent(new CharacterController { Radius = 0.25f, Height = 0.6f, StepOffset = 0.2f });
        root.AddComponent(new AI());
        return root;
    }

    /// <summary>A chest with its loot list, loot point and trigger volume; it hops when struck.</summary>
    private static SceneObject Chest(LevelTextures textures, string name, Color body, Color bands, List<SceneObject?> loot, bool lives)
    {
        Texture2D? planks = textures.Get("planks");
        SceneObject root = Model(name, "Untagged",
            Part(Mesh.Box, new(0.9f, 0.5f, 0.6f), body, new(0, 0.25f, 0), texture: planks, name: "Box"),
            Part(Mesh.Box, new(0.94f, 0.22f, 0.64f), body * 0.85f + new Color(0.1f, 0.1f, 0.1f, 0.15f), new(0, 0.61f, 0), texture: planks, name: "Lid"),
            Part(Mesh.Box, new(0.08f, 0.74f, 0.66f), bands, new(-0.3f, 0.37f, 0), name: "Band"),
            Part(Mesh.Box, new(0.08f, 0.74f, 0.66f), bands, new(0.3f, 0.37f, 0), name: "Band"),
            Part(Mesh.Box, new(0.14f, 0.16f, 0.05f), bands, new(0, 0.47f, 0.33f), glow: true, name: "Lock"));
        if (lives)
        {
            // A heart on the lid: the lives chest at a glance.
            root.AddChild(Part(Mesh.Sphere, new(0.12f, 0.12f, 0.05f), new(1f, 0.3f, 0.4f), new(-0.055f, 0.62f, 0.33f), glow: true, name: "Heart"));
            root.AddChild(Part(Mesh.Sphere, new(0.12f, 0.12f, 0.05f), new(1f, 0.3f, 0.4f), new(0.055f, 0.62f, 0.33f), glow: true, name: "Heart"));
            root.AddChild(Part(Mesh.Box, new(0.11f, 0.11f, 0.05f), new(1f, 0.3f, 0.4f), new(0, 0.57f, 0.33f), new(0, 0, 45), glow: true, name: "Heart"));
        }
        var point = new SceneObject("LootPoint");
        point.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        root.AddChild(point);
        Rigidbody rb = root.AddComponent(new Rigidbody { Mass = 10f, Locks = RotationLock.All });
        root.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 0.72f, 0.6f), Center = new Vector3(0, 0.36f, 0) });
        root.AddComponent(new BoxCollider { Size = new Vector3(1.1f, 0.9f, 0.8f), Center = new Vector3(0, 0.45f, 0), IsTrigger = true });
        if (lives)
        {
            root.AddComponent(new ChestLivesScript { Chest = point, Rigidbody = rb, prefabs = loot });
        }
        else
        {
            root.AddComponent(new ChestScript { Chest = point, Rigidbody = rb, prefabs = loot });
        }
        return root;
    }

    /// <summary>Loose props: at the scene root, thudding on hard knocks, gone when they fall out of the level.</summary>
    private static void Loose(SceneObject root, float mass, bool goesInKillVolume = true)
    {
        root.AddComponent(new Rigidbody { Mass = mass, Locks = RotationLock.All, Drag = 0.2f });
        root.AddComponent(new SceneRootItem());
        var thud = root.AddComponent(new AudioSource { Clip = Thud() });
        root.AddComponent(new ImpactSound { impactSound = thud });
        if (goesInKillVolume)
        {
            root.AddComponent(new DestroyObject());
        }
    }

    private static AudioClip? Thud() => GameSounds.All.TryGetValue("thud", out IReadOnlyList<AudioClip>? clips) && clips.Count > 0 ? clips[0] : null;

    /// <summary>A crate, carried with "Use" and thrown with the throw button.</summary>
    private static SceneObject Crate(LevelTextures textures)
    {
        Texture2D? planks = textures.Get("planks");
        SceneObject root = Model("Crate", "Untagged",
            Part(Mesh.Box, new(0.9f), Wood, new(0, 0.45f, 0), texture: planks, name: "Box"));
        // Iron corners and a dark middle band: a crate, not a block of wall.
        foreach (float x in new[] { -0.43f, 0.43f })
        {
            foreach (float z in new[] { -0.43f, 0.43f })
            {
                root.AddChild(Part(Mesh.Box, new(0.08f, 0.92f, 0.08f), Iron, new(x, 0.45f, z), name: "Post"));
            }
        }
        foreach ((Vector3 at, Vector3 size) in new[]
        {
            (new Vector3(0, 0.88f, 0.43f), new Vector3(0.94f, 0.06f, 0.08f)),
            (new Vector3(0, 0.88f, -0.43f), new Vector3(0.94f, 0.06f, 0.08f)),
            (new Vector3(0.43f, 0.88f, 0), new Vector3(0.08f, 0.06f, 0.94f)),
            (new Vector3(-0.43f, 0.88f, 0), new Vector3(0.08f, 0.06f, 0.94f)),
        })
        {
            root.AddChild(Part(Mesh.Box, size, Iron, at, name: "Rim"));
        }
        root.AddChild(Part(Mesh.Box, new(0.92f, 0.1f, 0.92f), DarkWood, new(0, 0.45f, 0), name: "Band"));
        root.AddComponent(new BoxCollider { Size = new Vector3(0.9f), Center = new Vector3(0, 0.45f, 0) });
        Loose(root, 1.5f);
        root.AddComponent(new ThrowObject());
        return root;
    }

    /// <summary>A barrel, held by pressing on it and thrown with the throw button.</summary>
    private static SceneObject Barrel()
    {
        SceneObject root = Model("Barrel", "Untagged",
            Part(Mesh.Cylinder, new(0.8f, 1f, 0.8f), Wood, new(0, 0.5f, 0), name: "Staves"),
            Part(Mesh.Cylinder, new(0.84f, 0.07f, 0.84f), Iron, new(0, 0.2f, 0), name: "Hoop"),
            Part(Mesh.Cylinder, new(0.84f, 0.07f, 0.84f), Iron, new(0, 0.8f, 0), name: "Hoop"),
            Part(Mesh.Cylinder, new(0.7f, 0.02f, 0.7f), DarkWood, new(0, 1.005f, 0), name: "Lid"));
        root.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1f, Center = new Vector3(0, 0.5f, 0) });
        Loose(root, 1.5f);
        SceneObject self = root;
        root.AddComponent(new Pickup { item = self });
        return root;
    }

    /// <summary>
    /// A book: a rigid body that can be held and thrown like the barrel; one that falls out of the level is
    /// replaced by a new one. Two templates name each other as the book to spawn anew, since a copy's
    /// reference to its own template would point at the copy itself.
    /// </summary>
    private static SceneObject BookTemplate()
    {
        SceneObject a = BookModel(new(0.95f, 0.25f, 0.2f));
        SceneObject b = BookModel(new(0.3f, 0.5f, 1f));
        a.GetComponent<Book>()!.BookPref = b;
        b.GetComponent<Book>()!.BookPref = a;
        return a;
    }

    private static SceneObject BookModel(Color cover)
    {
        SceneObject root = Model("Book", "Untagged",
            Part(Mesh.Box, new(0.3f, 0.08f, 0.22f), cover, new(0, 0.04f, 0), name: "Cover"),
            Part(Mesh.Box, new(0.02f, 0.06f, 0.2f), new(1f, 0.95f, 0.8f), new(0.15f, 0.04f, 0), name: "Pages"),
            Part(Mesh.Box, new(0.08f, 0.005f, 0.08f), Gold, new(0, 0.082f, 0), glow: true, name: "Emblem"));
        root.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.08f, 0.22f), Center = new Vector3(0, 0.04f, 0) });
        // A book that falls out of the level comes back elsewhere rather than being only removed.
        Loose(root, 0.4f, goesInKillVolume: false);
        root.AddComponent(new Book());
        SceneObject self = root;
        root.AddComponent(new Pickup { item = self, throwForce = 200f });
        return root;
    }

    /// <summary>A spike trap: an iron plate bristling with glowing red spikes; touching it ends the run.</summary>
    private static SceneObject Spikes()
    {
        SceneObject root = Model("Spikes", "Untagged",
            Part(Mesh.Box, new(1.2f, 0.08f, 1.2f), new(0.3f, 0.3f, 0.35f), new(0, 0.04f, 0), name: "Plate"));
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                var at = new Vector3(-0.45f + i * 0.3f, 0.2f, -0.45f + j * 0.3f);
                root.AddChild(Part(Mesh.Cylinder, new(0.08f, 0.26f, 0.08f), Iron, at, name: "Spike"));
                root.AddChild(Part(Mesh.Sphere, new(0.07f), new(1f, 0.15f, 0.05f), at + new Vector3(0, 0.15f, 0), glow: true, name: "Tip"));
            }
        }
        root.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 0.3f, 1.2f), Center = new Vector3(0, 0.15f, 0) });
        root.AddComponent(new ColGameOverScript());
        return root;
    }
}
