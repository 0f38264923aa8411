/*
 * Assembles the tutorial from code as one tree of objects, widgets and components, and leaves the
 * running of it to those components. The entry point lays the room first, then the player and
 * camera, then the timed panels, and last the pause panel and the input components that refer to
 * what came before. The helpers hand back the objects the entry point must wire together. One
 * language script is passed along and collects the English and Russian label pairs, so it joins
 * the scene only after the widgets exist.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The tutorial: a small walled room with crates to climb, a few turning coins and a glowing arch, where
/// six panels, ten seconds each, explain the controls for the keyboard, the mouse and the gamepad.
/// Escape pauses it; the pause panel leads back to the menu.
/// </summary>
public static class TutorialScene
{
    /// <summary>The six panels' texts, English and Russian, in the order shown.</summary>
    public static readonly (string English, string Russian)[] PanelTexts =
    {
        ("Welcome! Walk with W A S D (the up and down arrows too) or the gamepad's left stick. Each of these notes stays ten seconds.",
         "Добро пожаловать! Ходите клавишами W A S D (стрелки вверх и вниз тоже) или левым стиком геймпада. Каждая подсказка видна десять секунд."),
        ("Look around: click in the view to capture the mouse, then move it, or use the right stick. The left and right arrows turn too. Escape frees the mouse.",
         "Осмотритесь: щёлкните в окне, чтобы захватить мышь, и двигайте её, или используйте правый стик. Стрелки влево и вправо тоже поворачивают. Escape освобождает мышь."),
        ("Jump with Space or the gamepad's North (Y) button. Try the crates by the wall.",
         "Прыжок — пробел или кнопка North (Y) геймпада. Попробуйте запрыгнуть на ящики у стены."),
        ("In the dungeon, strike an enemy or break a chest with a left click or South (A) when it is within reach. F or West (X) picks things up and carries them.",
         "В подземелье бейте врага или разбивайте сундук левым щелчком или кнопкой South (A), когда он рядом. F или West (X) — поднять и нести предмет."),
        ("Coins and gold raise your score. Find the white, blue and red keys, then reach the glowing exit: only a won run keeps its gold.",
         "Монеты и золото приносят очки. Найдите белый, синий и красный ключи и дойдите до светящегося выхода: золото остаётся только после победы."),
        ("The trader sells food, potions and chests for your gold. Escape or Start pauses; the pause panel has the options. Good luck below!",
         "Торговец продаёт еду, зелья и сундуки за золото. Escape или Start — пауза; на панели паузы есть настройки. Удачи в подземелье!"),
    };

    private static readonly Color Stone = new(0.45f, 0.43f, 0.4f);
    private static readonly Color Floor = new(0.36f, 0.3f, 0.23f);

    public static void Build(Scene scene, GameConfig config)
    {
        MenuScene.BuildCommon(scene);
        // Filled as the widgets are made. A pair left out of MorePairs would stay English, because
        // UiKit creates the Russian twin hidden and nothing else here is told about it.
        var lang = new OptionsScript();
        BuildRoom(scene);
        (FirstPersonController fpc, SceneObject camera) = BuildPlayer(scene, config);
        // Must follow BuildPlayer, which creates this camera and attaches the character passes to
        // it.
        CharacterPassChoice.ApplyStored(camera, scene.Host.Settings);
        // Starts from the stored quality level, or 2 when none is stored, so a rebuilt scene takes
        // its level from the settings again.
        scene.Host.SetQualityLevel(scene.Host.Settings.GetInt(SettingsKeys.Quality, 2), applyExpensiveChanges: true);

        SceneObject ui = UiKit.Root(scene, "TutorialUI");
        SceneObject pads = UiKit.Node(ui, "CONTROL");
        SceneObject joystick = UiKit.Image(pads, nameof(Player.PlayerScript.Joystick), new(0.04f, 0.7f), new(0.14f, 0.25f), new Color(1f, 1f, 1f, 0.08f), 3);
        // The count of six is also fixed in the "/ 6" captions and in the fields of TutorialScript
        // below. With fewer texts, panels[5] would throw; a seventh would be built but never
        // handed to the script.
        var panels = new SceneObject[PanelTexts.Length];
        for (int i = 0; i < panels.Length; i++)
        {
            // Widget positions are screen fractions and are not relative to the parent, so moving
            // this panel means moving its two labels too. They use order 21 to draw over its 20.
            SceneObject panel = UiKit.Image(ui, $"Panel{i + 1}", new(0.2f, 0.62f), new(0.6f, 0.25f), UiKit.PanelBack, 20);
            lang.MorePairs.Add(UiKit.Labels(panel, "Step", $"{i + 1} / 6", $"{i + 1} / 6", new(0.22f, 0.63f), new(0.1f, 0.035f), 0.026f, UiKit.Accent, order: 21).AsTuple);
            // The wrap width follows from 0.56 and the font size, but the height is not checked.
            // The text area runs from 0.675 to 0.855, just inside the panel's lower edge at 0.62 +
            // 0.25 = 0.87, so a longer text in either language needs a look on screen.
            lang.MorePairs.Add(UiKit.Paragraphs(panel, "Text", PanelTexts[i].English, PanelTexts[i].Russian, new(0.22f, 0.675f), new(0.56f, 0.18f), 0.028f, Color.White, 21).AsTuple);
            // Hiding the panel rather than its labels leaves each label's own active flag free for
            // the language choice.
            panel.SetActive(false);
            panels[i] = panel;
        }
        ui.AddComponent(new TutorialScript
        {
            joystick = joystick,
            first = panels[0],
            second = panels[1],
            third = panels[2],
            fourth = panels[3],
            five = panels[4],
            six = panels[5],
        });
        // Centred on the screen: 0.49 + 0.02 / 2 and 0.475 + 0.05 / 2 both give 0.5. A plus sign
        // reads the same in both languages, so it needs no pair.
        UiKit.Label(ui, ObjectNames.Crosshair, "+", new(0.49f, 0.475f), new(0.02f, 0.05f), 0.045f, new Color(1f, 1f, 1f, 0.8f), TextAlign.Center);
        lang.MorePairs.Add(UiKit.Labels(ui, "Hint", "TUTORIAL   Escape: pause (picture quality, back to the menu)", "ОБУЧЕНИЕ   Escape: пауза (качество картинки, возврат в меню)",
            new(0.02f, 0.02f), new(0.7f, 0.04f), 0.026f, UiKit.Caption, order: 10).AsTuple);

        // The pause panel and ScreenControls need each other: the component takes the panel, and
        // the panel's button calls the component. The panel is therefore built first and its
        // actions are filled in afterwards.
        SceneObject pause = BuildPause(scene, lang, out Button resume);
        SceneObject controls = UiKit.Root(scene, "ScreenControls");
        var screenControls = controls.AddComponent(new ScreenControls { PausePanel = pause });
        // Replaces the empty action given in BuildPause; without this the Resume button would do
        // nothing.
        resume.OnClick = screenControls.Resume;
        pause.GetComponent<WidgetScreen>()!.OnBack = screenControls.Resume;
        controls.AddComponent(new DesktopControls { Controller = fpc, Screen = screenControls });
        // As in the game: the on-screen joystick is drawn only while the free pointer works its pad.
        screenControls.Pads = pads.AddComponent(new OnScreenControls { Controls = pads, Pads = { joystick } });
        UiKit.Root(scene, "Localization").AddComponent(lang);
    }

    /// <summary>
    /// Returns the panel inactive, with its Resume button still lacking an action, which the caller
    /// must set. Its label pairs go into the caller's language script.
    /// </summary>
    private static SceneObject BuildPause(Scene scene, OptionsScript lang, out Button resume)
    {
        SceneObject pause = UiKit.Root(scene, "PausePanel", active: false);
        // Orders 45 to 48 keep the pause panel above the tutorial panels at 20 and 21: background
        // 45, labels 46, buttons 47, and button captions one higher.
        pause.AddComponent(new ImageWidget { Position = new(0.3f, 0.22f), Size = new(0.4f, 0.56f), Color = UiKit.PanelBack, Order = 45 });
        pause.AddComponent(new WidgetScreen { Order = 45 });
        Options quality = pause.AddComponent(new Options());
        lang.MorePairs.Add(UiKit.Labels(pause, "Title", "PAUSED", "ПАУЗА", new(0.3f, 0.25f), new(0.4f, 0.08f), 0.065f, Color.White, TextAlign.Center, 46).AsTuple);
        resume = UiKit.Button(pause, "Resume", "Resume", "Продолжить", new(0.38f, 0.36f), new(0.24f, 0.07f), () => { }, out UiKit.Pair rp, order: 47);
        lang.MorePairs.Add(rp.AsTuple);
        lang.MorePairs.Add(UiKit.Labels(pause, "QualityCaption", "Picture quality (this visit only)", "Качество картинки (только сейчас)",
            new(0.32f, 0.46f), new(0.36f, 0.035f), 0.026f, UiKit.Caption, TextAlign.Center, 46).AsTuple);
        var pairs = new List<UiKit.Pair>();
        // Three buttons share 0.34 with two gaps of 0.008, so each is (0.34 - 0.016) / 3 = 0.108
        // wide and they start at x 0.33, 0.446 and 0.562. Row appends their captions to pairs,
        // which the loop below passes on.
        UiKit.Row(pause, "Level", new(0.33f, 0.5f), 0.34f, 0.06f, new (string, string, Action)[]
        {
            ("Low", "Низкое", quality.qLow),
            ("Middle", "Среднее", quality.qMiddle),
            ("High", "Высокое", quality.qHigh),
        }, pairs, 47);
        foreach (UiKit.Pair p in pairs)
        {
            lang.MorePairs.Add(p.AsTuple);
        }
        UiKit.Button(pause, "Menu", "Back to the menu", "Вернуться в меню", new(0.38f, 0.63f), new(0.24f, 0.07f), () => scene.Host.Scenes.LoadScene(GameSetup.MenuIndex), out UiKit.Pair mp, order: 47);
        lang.MorePairs.Add(mp.AsTuple);
        return pause;
    }

    /// <summary>
    /// Nests camera in head in player, so the camera follows both. The controller is given the head
    /// as its CameraObject, while the caller gets the camera itself for the pass settings.
    /// </summary>
    private static (FirstPersonController Controller, SceneObject Camera) BuildPlayer(Scene scene, GameConfig config)
    {
        var player = new SceneObject(ObjectNames.Player, GameTags.Player);
        // Half the capsule's height of 2 is 1, so a start at 1.1 leaves the feet 0.1 above the
        // floor's top at y 0 instead of sunk into it.
        player.Transform.LocalPosition = new Vector3(0f, 1.1f, -4f);
        scene.Add(player);
        // Locking rotation keeps knocks against walls and crates from tipping the capsule over.
        player.AddComponent(new Rigidbody { Mass = 1f, Locks = RotationLock.All });
        player.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 2f });
        // The eye height is the head's; the camera sits at the head's origin (the headset view puts eye cameras back there).
        var head = new SceneObject("Head");
        head.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        player.AddChild(head);
        var cam = new SceneObject(ObjectNames.MainCamera, GameTags.MainCamera);
        // The room's floor diagonal is about 22.6, so a far clip of 60 cuts nothing off inside it.
        cam.AddComponent(new Camera { FieldOfView = 65f, FarClip = 60f, BackgroundColor = new Color(0.02f, 0.02f, 0.04f) });
        head.AddChild(cam);
        CharacterPasses.Attach(cam, config, scene.Host);
        // Testing for the key tells a missing setting, which gives 7, from a stored 0, which is
        // kept. The one value serves both axes.
        float sensitivity = scene.Host.Settings.HasKey(SettingsKeys.Sensivity) ? scene.Host.Settings.GetInt(SettingsKeys.Sensivity) : 7f;
        FirstPersonController fpc = player.AddComponent(new FirstPersonController { CameraObject = head, LookSensitivityX = sensitivity, LookSensitivityY = sensitivity });
        return (fpc, cam);
    }

    private static void BuildRoom(Scene scene)
    {
        SceneObject room = UiKit.Root(scene, "Room");
        // Positions are box centres: 0.4 thick at -0.2 puts the floor's top at y 0, the level the
        // other heights count from. The walls, centred at 8, have their inner faces at 7.8.
        Solid(room, "Floor", new(16f, 0.4f, 16f), new(0f, -0.2f, 0f), Floor);
        Solid(room, "WallNorth", new(16f, 4f, 0.4f), new(0f, 2f, 8f), Stone);
        Solid(room, "WallSouth", new(16f, 4f, 0.4f), new(0f, 2f, -8f), Stone);
        Solid(room, "WallEast", new(0.4f, 4f, 16f), new(8f, 2f, 0f), Stone);
        Solid(room, "WallWest", new(0.4f, 4f, 16f), new(-8f, 2f, 0f), Stone);
        Solid(room, "Crate1", new(1f, 1f, 1f), new(-5.5f, 0.5f, 3f), new Color(0.55f, 0.36f, 0.18f));
        Solid(room, "Crate2", new(1f, 1f, 1f), new(-6.5f, 0.5f, 3f), new Color(0.5f, 0.33f, 0.16f));
        // Rests astride the two lower crates, which meet at x -6. Their tops are at 1 and this
        // one's at 2, with half of each lower crate left free as a step.
        Solid(room, "Crate3", new(1f, 1f, 1f), new(-6f, 1.5f, 3f), new Color(0.55f, 0.36f, 0.18f));
        Solid(room, "Pillar1", new(0.8f, 4f, 0.8f), new(4f, 2f, 2f), new Color(0.3f, 0.28f, 0.26f));
        Solid(room, "Pillar2", new(0.8f, 4f, 0.8f), new(-3f, 2f, -2f), new Color(0.3f, 0.28f, 0.26f));

        // The exit's glowing arch on the far wall, for show.
        var arch = new SceneObject("Arch");
        // With parts 0.3 deep, the arch ends at z 7.75, just short of the wall's face at 7.8, so
        // the surfaces do not coincide.
        arch.Transform.LocalPosition = new Vector3(0f, 0f, 7.6f);
        arch.AddChild(GamePrefabs.Part(Mesh.Box, new(0.3f, 2.6f, 0.3f), Stone, new(-1f, 1.3f, 0)));
        arch.AddChild(GamePrefabs.Part(Mesh.Box, new(0.3f, 2.6f, 0.3f), Stone, new(1f, 1.3f, 0)));
        arch.AddChild(GamePrefabs.Part(Mesh.Box, new(2.3f, 0.3f, 0.3f), Stone, new(0, 2.7f, 0)));
        // The posts' inner faces are at x -0.85 and 0.85, so a width of 1.7 fills the opening
        // exactly.
        SceneObject portal = GamePrefabs.Part(Mesh.Box, new(1.7f, 2.5f, 0.05f), new Color(0.3f, 1f, 0.6f), new(0, 1.25f, 0), name: "Portal");
        portal.GetComponent<MeshRenderer>()!.Emissive = true;
        arch.AddChild(portal);
        arch.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.4f, 1f, 0.6f), Intensity = 0.9f, Range = 6f });
        room.AddChild(arch);

        for (int i = 0; i < 5; i++)
        {
            var coin = new SceneObject("TurningCoin");
            // Sets a zigzag row: x runs from -2 to 2, and z alternates between 1.5 and 2.3. Coin i
            // = 3 stands at x 1, z 2.3.
            coin.Transform.LocalPosition = new Vector3(-2f + i, 0.8f, 1.5f + (i % 2) * 0.8f);
            // The quarter turn stands the flat disc on its edge. It belongs to the child, so the
            // rotation script on the holder does not overwrite it.
            coin.AddChild(GamePrefabs.Part(Mesh.Cylinder, new(0.3f, 0.04f, 0.3f), new Color(1f, 0.8f, 0.2f), rotation: new(90, 0, 0)));
            coin.AddComponent(new CanvasRotation { speed = 2f });
            room.AddChild(coin);
        }
        // Two torches to a side wall, 0.2 in from its face. Their light range of 9 reaches past
        // the middle of the room, so the two sides overlap.
        foreach ((float x, float z) in new[] { (-7.6f, -4f), (7.6f, 4f), (-7.6f, 5f), (7.6f, -5f) })
        {
            var torch = new SceneObject("Torch");
            torch.Transform.LocalPosition = new Vector3(x, 2.2f, z);
            SceneObject flame = GamePrefabs.Part(Mesh.Sphere, new(0.18f), new Color(1f, 0.6f, 0.15f), name: "Flame");
            flame.GetComponent<MeshRenderer>()!.Emissive = true;
            torch.AddChild(flame);
            torch.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.65f, 0.3f), Intensity = 1.4f, Range = 9f });
            room.AddChild(torch);
        }
        SceneObject sun = UiKit.Root(scene, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 0.3f, Color = new Color(0.7f, 0.75f, 0.9f) });
    }

    /// <summary>
    /// Drawn box and collider take the same size and share the holder's origin, so what is seen is
    /// what blocks the player. The point given is the centre, not the base.
    /// </summary>
    private static void Solid(SceneObject parent, string name, Vector3 size, Vector3 at, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        o.AddChild(GamePrefabs.Part(Mesh.Box, size, color));
        o.AddComponent(new BoxCollider { Size = size });
        parent.AddChild(o);
    }
}
