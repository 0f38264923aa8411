using System.Numerics;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.Director;
using Glyphcrawl.Game.Levelgen;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The game scene: the player with his camera and held weapons, the HUD and its panels in English and
/// Russian, the game-over, win, pause and shop screens, the director with the level and the enemies,
/// the trader, the advertising and replay objects.
/// </summary>
public static partial class GameScene
{
    /// <summary>Height of the level's floor: the level is spawned 1.05 m up.</summary>
    public static readonly float FloorY = DirectorScript.LevelPosition.Y;

    /// <summary>
    /// Where the player starts (the centre of his capsule): at the entrance's start mark, still facing
    /// the gate he came in by. Enemies are sent into his view, so the first ones land beyond the shut
    /// gate until he turns round.
    /// </summary>
    public static readonly Vector3 PlayerStart = DirectorScript.LevelPosition + new Vector3(0, 1f, 2f);

    /// <summary>The player's start heading: towards the gate, at the entrance's south wall.</summary>
    public const float PlayerStartYaw = 180f;

    /// <summary>Where the entrance's south wall stands (world z of its inner face).</summary>
    public static readonly float GateZ = DirectorScript.LevelPosition.Z + 0.3f;

    public static void Build(Scene scene, GameConfig config)
    {
        PrefabLibrary prefabs = GamePrefabs.Create(config, LevelTextures.For(scene.Host));
        var refs = new PlayerScript();
        // Every trader, the one at the entrance and any the level places, opens the same shop.
        SceneObject shop = BuildShop(scene, refs);
        // The director's object comes first, so that the traders the level data places know it as the entrance's does.
        SceneObject director = scene.Create("Director");
        prefabs.Add("Trader", () => LevelTrader(WithVoice(GamePrefabs.TraderTemplate(prefabs, shop)), shop, director));
        SceneObject level;
        try
        {
            level = LevelAssets.LoadLevelTemplate(config.AssetsDirectory, prefabs, LevelTextures.For(scene.Host));
            LevelAssets.ApplySeedOverride(level, config.LevelSeed);
            LevelAssets.ApplySizeOverride(level, config.LevelSize);
        }
        catch (LevelDataException e)
        {
            scene.Host.Log.Error($"The level data is broken: {e.Message}");
            scene.Host.Scenes.ReportBuildError($"The level data is broken: {e.Message}");
            shop.Destroy();
            director.Destroy();
            LevelErrorScreen.Build(scene, e.Message);
            return;
        }

        SceneObject sun = scene.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(55, 30, 0);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 0.35f, Color = new Color(0.7f, 0.75f, 0.9f) });
        // A cool ambient light under the torches, so that unlit walls and ceilings still show their shape.
        scene.Create("Ambient").AddComponent(new Light { Type = LightType.Ambient, Intensity = 0.3f, Color = new Color(0.55f, 0.6f, 0.8f) });

        // The language screens start before the player, so that his opening panel finds the language stored.
        SceneObject localization = Root(scene, "Localization");
        SceneObject player = BuildPlayer(scene, config, refs);
        BuildWorld(scene, player);

        DirectorScript directing = director.AddComponent(new DirectorScript
        {
            Level = level,
            // Two goblins to a bat: a bat's touch hurts even under the green potion and it is hard to strike on the wing.
            EnemyPrefabs = EnemyMix(),
        });
        foreach (SceneObject? enemy in directing.EnemyPrefabs)
        {
            if (enemy != null)
            {
                SurfaceClasses.Classify(enemy);
            }
        }
        refs.Director = director;

        SceneObject ads = scene.Create("ADS");
        ads.AddComponent(new AdsScript { Enabled = false, Units = config.AdUnits });
        refs.ADS = ads;

        BuildGate(scene);
        BuildHud(scene, refs);
        BuildGuidance(scene, refs);
        BuildPanels(scene, refs);
        BuildScreens(scene, refs, ads.GetComponent<AdsScript>()!);
        BuildDesktop(scene);
        BuildControls(scene, refs);
        BuildReplay(scene, config, refs, player);
        BuildEffects(scene, refs);
        BuildHitMarker(scene, refs);
        BuildPassKeyHint(scene, refs);
        scene.Create("RunWatch").AddComponent(new RunWatch { Player = refs });
        BuildTrader(scene, prefabs, refs, director, shop);
        BuildMenus(scene, refs, shop, localization);
        if (config.Autopilot)
        {
            scene.Create("Autopilot").AddComponent(new Autopilot { Controls = config.AutopilotControls, Player = refs });
        }

        BuildBindings(scene, config, refs, shop);

        // The player's behaviour goes on last, so that every reference above is in place when it joins the scene.
        player.AddComponent(refs);
    }

    /// <summary>The director's list: the goblin twice and the bat once, each entry one template (a third of the spawns are bats).</summary>
    private static List<SceneObject?> EnemyMix()
    {
        SceneObject goblin = GamePrefabs.EnemyTemplate();
        return new List<SceneObject?> { goblin, goblin, GamePrefabs.BatTemplate() };
    }

    /// <summary>A trader template with the scene's references set, like the entrance's: the shop's balance label and the director.</summary>
    private static SceneObject LevelTrader(SceneObject trader, SceneObject shop, SceneObject? director)
    {
        if (trader.GetComponent<TraderScript>() is TraderScript ts)
        {
            ts.ScoresText = shop.FindChild("Balance")?.GetComponent<TextLabel>();
            ts.Director = director;
        }
        return trader;
    }

    /// <summary>The shut gate on the entrance's south wall, with its beam: looks only, the wall stops whatever comes.</summary>
    private static void BuildGate(Scene scene)
    {
        SceneObject gate = scene.Create("Gate");
        gate.Transform.LocalPosition = new Vector3(0, FloorY, GateZ + 0.06f);
        // Upright planks and iron bands: a shut door, told apart from the walls round it.
        SceneObject door = gate.AddChild(GamePrefabs.Part(Mesh.Box, new(2.6f, 2.8f, 0.1f), new Color(0.55f, 0.34f, 0.15f), new(0, 1.4f, 0), name: "Door"));
        MeshRenderer planks = door.GetComponent<MeshRenderer>()!;
        planks.Texture = LevelTextures.For(scene.Host).Get("door");
        planks.TextureTiling = 0.7f;
        planks.SurfaceClass = SurfaceClasses.Door;
        SceneObject beam = gate.AddChild(GamePrefabs.Part(Mesh.Box, new(3.2f, 0.3f, 0.12f), new Color(0.4f, 0.25f, 0.1f), new(0, 2.95f, 0), name: "Beam"));
        beam.GetComponent<MeshRenderer>()!.SurfaceClass = SurfaceClasses.Frame;
        for (int i = 0; i < 3; i++)
        {
            SceneObject band = gate.AddChild(GamePrefabs.Part(Mesh.Box, new(2.6f, 0.12f, 0.12f), new Color(0.35f, 0.35f, 0.38f), new(0, 0.5f + i * 0.9f, 0.02f), name: "Band"));
            band.GetComponent<MeshRenderer>()!.SurfaceClass = SurfaceClasses.Frame;
        }
    }

    private static SceneObject BuildPlayer(Scene scene, GameConfig config, PlayerScript refs)
    {
        var player = new SceneObject(ObjectNames.Player, GameTags.Player);
        player.Transform.LocalPosition = PlayerStart;
        player.Transform.LocalEulerAngles = new Vector3(0, PlayerStartYaw, 0);
        // In the scene before the camera's passes go on: they take their shaders from the running host.
        scene.Add(player);
        player.AddComponent(new Rigidbody { Mass = 1f, Locks = RotationLock.All });
        player.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 2f });
        player.AddComponent(new FirstPersonController());
        refs.m_AudioSource = player.AddComponent(new AudioSource());

        SceneObject head = Head(player);
        var cam = new SceneObject(EyeName);
        cam.AddComponent(new Camera { FieldOfView = 65f, NearClip = 0.05f, FarClip = 120f, BackgroundColor = new Color(0.02f, 0.02f, 0.04f), CullingMask = RenderLayers.FirstPersonMask });
        head.AddChild(cam);
        AddScoreCounter(player);
        CharacterPasses.Attach(cam, config, scene.Host);
        refs.Camera = cam.Transform;
        // The player's lantern: what is near him is lit and stands out from the dark beyond.
        var lantern = new SceneObject("Lantern");
        lantern.Transform.LocalPosition = new Vector3(0.15f, 0.1f, 0.1f);
        lantern.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.9f, 0.75f), Intensity = 1.4f, Range = 11f });
        cam.AddChild(lantern);

        var guide = new SceneObject("Guide");
        guide.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        head.AddChild(guide);

        refs.Axe = HeldWeapon(cam, "Axe", GamePrefabs.Axe(), new(0, 60, 0));
        refs.Knife = HeldWeapon(cam, "Knife", GamePrefabs.Knife(), new(0, 50, 0), new(0.13f, -0.01f, 0.2f));
        refs.Wood = HeldWeapon(cam, "Wood", GamePrefabs.Club(), new(0, 30, 0));
        refs.Sword = HeldWeapon(cam, "Sword", GamePrefabs.Sword(), new(0, 70, 0));
        refs.Mace = HeldWeapon(cam, "Mace", GamePrefabs.Mace(), new(0, 70, 0));
        refs.Pitchfork = HeldWeapon(cam, "Pitchfork", GamePrefabs.Pitchfork(), new(0, 30, 0));
        refs.PoleAxe = HeldWeapon(cam, "PoleAxe", GamePrefabs.PoleAxe(), new(0, 60, 0));
        refs.PickAxe = HeldWeapon(cam, "PickAxe", GamePrefabs.PickAxe(), new(0, 30, 0));
        refs.Bone = HeldWeapon(cam, "Bone", GamePrefabs.Bone(), new(0, 30, 0));

        var sprite = new SceneObject("SpritePlayer");
        SceneObject body = sprite.AddChild(GamePrefabs.Part(Mesh.Cylinder, new(0.6f, 0.8f, 0.6f), new Color(0.3f, 0.3f, 0.55f), new(0, -0.55f, 0), name: "Body"));
        // Looking down, the player sees the floor at his feet, not the inside of his own body.
        body.GetComponent<MeshRenderer>()!.Layer = RenderLayers.OwnBody;
        player.AddChild(sprite);
        refs.SpritePlayer = sprite;

        refs.EatSounds = GameSounds.List("eat");
        refs.WeaponSounds = GameSounds.List("weapon");
        refs.WoodSounds = GameSounds.List("wood");
        refs.HitSounds = GameSounds.List("hit");
        refs.MenuSounds = GameSounds.List("menu");
        refs.PotionSounds = GameSounds.List("potion");
        refs.ChestHitSounds = GameSounds.List("chesthit");
        refs.KeySounds = GameSounds.List("key");
        refs.DamageSounds = GameSounds.List("damage");
        refs.DeathSounds = GameSounds.List("death");
        refs.GameOverSounds = GameSounds.List("gameover");
        refs.TraderSounds = GameSounds.List("trader");
        refs.CoinSounds = GameSounds.List("coin");
        return player;
    }

    /// <summary>A held weapon model in the lower right of the view, hidden until picked up, at its rest pose.</summary>
    private static SceneObject HeldWeapon(SceneObject cam, string name, SceneObject[] parts, Vector3 rest, Vector3? position = null)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position ?? new Vector3(0.28f, -0.22f, 0.45f);
        o.Transform.LocalEulerAngles = rest;
        // Held low with the head leaning away, so that a long weapon does not stand up through the whole view.
        var grip = new SceneObject("Grip");
        grip.Transform.LocalPosition = new Vector3(0, -0.08f, 0.05f);
        grip.Transform.LocalEulerAngles = new Vector3(50, 0, 0);
        grip.Transform.LocalScale = new Vector3(0.8f);
        foreach (SceneObject p in parts)
        {
            grip.AddChild(p);
        }
        SwayFrame(o).AddChild(grip);
        // Drawn as what it is, the pickup in the player's hand: bold and outlined against the level behind it.
        SurfaceClasses.Mark(o, SurfaceClasses.Pickup);
        o.SetActive(false);
        cam.AddChild(o);
        return o;
    }

    // ---- widgets ----

    internal static SceneObject Label(SceneObject? parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null, TextAlign align = TextAlign.Left, int order = 10)
    {
        var o = new SceneObject(name);
        o.AddComponent(new TextLabel { Text = text, Position = position, Size = size, FontSize = fontSize, Color = color ?? Color.White, Align = align, Order = order });
        parent?.AddChild(o);
        return o;
    }

    internal static SceneObject Image(SceneObject? parent, string name, Vector2 position, Vector2 size, Color color, int order = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent(new ImageWidget { Position = position, Size = size, Color = color, Order = order });
        parent?.AddChild(o);
        return o;
    }

    internal static SceneObject ButtonObject(SceneObject? parent, string name, string label, Vector2 position, Vector2 size, Action onClick, int order = 30)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Button { Label = label, Position = position, Size = size, OnClick = onClick, Order = order });
        parent?.AddChild(o);
        return o;
    }

    private static SceneObject Root(Scene scene, string name, bool active = true)
    {
        SceneObject o = new(name);
        if (!active)
        {
            o.SetActive(false);
        }
        return scene.Add(o);
    }
}
