/*
 * Provides the pieces that Build assembles into the menu: the loading screen, the corridor and the
 * main button column. BuildLoading has to run before BuildMainMenu, because the play button starts
 * the LoadingScreen it returns; the options and help screens must exist by then too, since the
 * buttons open them. BuildCorridor needs the camera rig, whose Z position CorridorLoop reads each
 * frame to carry passed segments forward. Options, help, language and view go through Clicked for
 * the click sound, while play, tutorial and quit call their actions directly.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Movement;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>The menu's buttons, help and loading screens, and the corridor behind them.</summary>
public static partial class MenuScene
{
    /// <summary>
    /// The button column spans 0.07 to 0.34 across, inside the veil, which runs from 0.04 to 0.40.
    /// </summary>
    private const float ButtonX = 0.07f;
    private const float ButtonWidth = 0.27f;
    private const float ButtonHeight = 0.07f;

    /// <summary>
    /// Fills the main menu's object and sets the button fields of MenuScript. Build attaches menu
    /// and lang to the scene only after this returns, so what is set here is in place by then.
    /// </summary>
    private static void BuildMainMenu(Scene scene, SceneObject main, MenuScript menu, OptionsScript lang, SwitchMode mode, LoadingScreen loading, CameraMove drift, SceneObject optionsScreen, SceneObject help)
    {
        var more = lang.MorePairs;
        WidgetScreen screen = main.AddComponent(new WidgetScreen { Order = 10, FocusFirstWhenNone = false });
        // A veil behind the menu's column and its key line, so the texts read over the busy character cells.
        UiKit.Image(main, "Veil", new(0.04f, 0.04f), new(0.36f, 0.84f), new Color(0f, 0f, 0.02f, 0.6f), 5);
        UiKit.Image(main, "KeysVeil", new(0.04f, 0.905f), new(0.72f, 0.06f), new Color(0f, 0f, 0.02f, 0.6f), 5);

        UiKit.Label(main, "Title", "GLYPHCRAWL", new(ButtonX, 0.07f), new(0.6f, 0.11f), 0.095f, UiKit.Accent, order: 12);
        more.Add(UiKit.Labels(main, "Subtitle", "A descent in character cells", "Спуск в мир символов", new(ButtonX, 0.18f), new(0.6f, 0.05f), 0.035f, UiKit.Caption, order: 12).AsTuple);

        more.Add(UiKit.Labels(main, "GoldCaption", "Gold:", "Золото:", new(ButtonX, 0.27f), new(0.1f, 0.045f), 0.034f, UiKit.Caption, order: 12).AsTuple);
        // The amount starts where the caption ends, at 0.07 + 0.1 = 0.17. It is made empty and
        // handed to StartButton, which holds the label as TextButton.
        TextLabel gold = UiKit.Label(main, "GoldAmount", string.Empty, new(ButtonX + 0.1f, 0.27f), new(0.17f, 0.045f), 0.034f, UiKit.Accent, order: 12);
        main.AddComponent(new StartButton { TextButton = gold });

        float y = 0.35f;
        // Add captures y and moves it down by 0.085 per call, so the order of the calls is the
        // order on screen: play at 0.35, options at 0.435, and so on to quit at 0.775, which ends
        // at 0.845. A seventh button would start at 0.86, stick out of the veil, which ends at
        // 0.88, and run into the key line at 0.92.
        Button Add(string name, string english, string russian, Action click)
        {
            Button b = UiKit.Button(main, name, english, russian, new(ButtonX, y), new(ButtonWidth, ButtonHeight), click, out UiKit.Pair p, order: 20);
            b.SceneObject.AddComponent(new InteractiveItem());
            more.Add(p.AsTuple);
            y += 0.085f;
            return b;
        }

        // Play does not use Clicked: the menu's audio is stopped first, and a click would start a
        // sound again. The load comes last and leads to the scene named by PlayScene.
        Button play = Add("Play", "Play", "Играть", () =>
        {
            drift.STOPMENUAudio();
            menu.StartButtonAD();
            loading.Load();
        });
        screen.FirstSelected = play;
        // MenuScript needs the object itself, because the play button appears only after the
        // menu's timed wait.
        menu.play = play.SceneObject;

        // The tutorial's own entry beside the play button stays hidden (the help screen leads there instead).
        Button tutorial = UiKit.Button(main, "Tutorial", "Tutorial", "Обучение", new(ButtonX + ButtonWidth + 0.01f, 0.35f), new(0.15f, ButtonHeight), menu.LoadTutorial, out UiKit.Pair tp, order: 20);
        // The tutorial button is placed by hand at play's height, from 0.07 + 0.27 + 0.01 = 0.35
        // across, and not through Add, so it takes up no row of the column.
        more.Add(tp.AsTuple);
        menu.tutorial = tutorial.SceneObject;

        // Open hides the main menu while a screen is up. The Back action made in Build does the
        // reverse, so a screen opened this way needs that action to return.
        Add("OptionsButton", "Options", "Настройки", () => Clicked(drift, () => Open(main, optionsScreen)));
        Add("HelpButton", "How to play", "Как играть", () => Clicked(drift, () => Open(main, help)));
        Add("LanguageButton", "Language: English", "Язык: русский", () => Clicked(drift, () =>
        {
            // The setting is read at each click and not when the menu is built, so the button also
            // follows a change made on the options screen. A missing value counts as 0, English,
            // and the click then switches to Russian.
            if (scene.Host.Settings.GetInt(SettingsKeys.RUS, 0) == 1)
            {
                lang.ENGtext();
            }
            else
            {
                lang.RUStext();
            }
        }));
        Add("ViewButton", "View: screen / headset", "Вид: экран / шлем", () => Clicked(drift, () =>
        {
            // Goes by the live stereo state: when it is on, mode.Menu returns to the flat view,
            // otherwise mode.Cardboard starts the headset view.
            if (scene.Host.Stereo.Enabled)
            {
                mode.Menu();
            }
            else
            {
                mode.Cardboard();
            }
        }));
        Add("QuitButton", "Quit", "Выход", menu.Quit);

        more.Add(UiKit.Labels(main, "Keys", "Arrows or Tab: move   Enter or Space: choose   Gamepad: D-pad and A",
            "Стрелки или Tab: выбор   Enter или пробел: нажать   Геймпад: крестовина и A",
            new(ButtonX, 0.92f), new(0.86f, 0.04f), 0.024f, UiKit.Caption, order: 12).AsTuple);
    }

    /// <summary>
    /// Builds the loading overlay hidden and returns the component that drives it. LoadingScreen
    /// sits on the parent and not on bg, so it is not deactivated together with the overlay it
    /// controls.
    /// </summary>
    private static LoadingScreen BuildLoading(SceneObject loadingObject, OptionsScript lang)
    {
        SceneObject bg = UiKit.Node(loadingObject, "LoadingBG", active: false);
        // Covers the whole view at order 96, one above the menu's opening fade at 95. The texts
        // and the bar use 98 to stay above the black.
        ImageWidget black = bg.AddComponent(new ImageWidget { Position = Vector2.Zero, Size = Vector2.One, Color = Color.Black, Order = 96 });
        bg.AddComponent(new StartGameRev { whiteImage = black });
        lang.MorePairs.Add(UiKit.Labels(bg, "Loading", "Loading…", "Загрузка…", new(0.2f, 0.42f), new(0.6f, 0.06f), 0.045f, UiKit.Caption, TextAlign.Center, 98).AsTuple);
        var barObject = new SceneObject("Bar");
        Slider bar = barObject.AddComponent(new Slider { Position = new(0.25f, 0.52f), Size = new(0.5f, 0.035f), Interactable = false, Order = 98, Color = new Color(0.95f, 0.75f, 0.3f, 1f) });
        bg.AddChild(barObject);
        // Unlike the caption above, this pair does not go into MorePairs; LoadingScreen gets both
        // language objects directly.
        UiKit.Pair failed = UiKit.Labels(bg, "Failed", "The dungeon could not be opened; back to the menu.", "Подземелье не открылось; возврат в меню.",
            new(0.15f, 0.6f), new(0.7f, 0.05f), 0.032f, new Color(1f, 0.45f, 0.4f), TextAlign.Center, 98);
        failed.English.SetActive(false);
        return loadingObject.AddComponent(new LoadingScreen
        {
            loadLevel = PlayScene,
            loadingBG = bg,
            Bar = bar,
            FailedMessage = failed.English,
            FailedMessageRUS = failed.Russian,
        });
    }

    /// <summary>
    /// Nine segments of 6 make a loop of 54. A segment moves once its far end is more than 6 behind
    /// the camera, which leaves 42 to 48 of corridor ahead; fewer segments would bring the open end
    /// closer.
    /// </summary>
    private const float SegmentLength = 6f;
    private const int Segments = 9;

    /// <summary>The corridor the menu camera drifts along: segments that move ahead once the camera has passed them.</summary>
    private static void BuildCorridor(Scene scene, SceneObject rig)
    {
        var stone = new Color(0.42f, 0.4f, 0.37f);
        var dark = new Color(0.26f, 0.24f, 0.22f);
        var floor = new Color(0.33f, 0.28f, 0.22f);
        SceneObject corridor = UiKit.Root(scene, "Corridor");
        var segments = new List<SceneObject>();
        for (int i = 0; i < Segments; i++)
        {
            var seg = new SceneObject($"Segment{i + 1}");
            // Near ends run from -6 to 42, so one segment already lies behind the camera, which
            // starts at Z 0.
            seg.Transform.LocalPosition = new Vector3(0, 0, (i - 1) * SegmentLength);
            // Parts that run the whole length are centred half a length ahead, so a segment's
            // origin is its near end and origin + SegmentLength its far end. CorridorLoop counts
            // on that.
            seg.AddChild(GamePrefabs.Part(Mesh.Box, new(4f, 0.2f, SegmentLength), floor, new(0, -0.1f, SegmentLength / 2), name: "Floor"));
            seg.AddChild(GamePrefabs.Part(Mesh.Box, new(4f, 0.2f, SegmentLength), dark, new(0, 3.3f, SegmentLength / 2), name: "Ceiling"));
            seg.AddChild(GamePrefabs.Part(Mesh.Box, new(0.3f, 3.4f, SegmentLength), stone, new(-2f, 1.6f, SegmentLength / 2), name: "WallLeft"));
            seg.AddChild(GamePrefabs.Part(Mesh.Box, new(0.3f, 3.4f, SegmentLength), stone, new(2f, 1.6f, SegmentLength / 2), name: "WallRight"));
            seg.AddChild(GamePrefabs.Part(Mesh.Box, new(0.5f, 3.4f, 0.5f), dark, new(-1.75f, 1.6f, 0.3f), name: "Pillar"));
            seg.AddChild(GamePrefabs.Part(Mesh.Box, new(0.5f, 3.4f, 0.5f), dark, new(1.75f, 1.6f, 0.3f), name: "Pillar"));
            seg.AddChild(GamePrefabs.Part(Mesh.Box, new(4f, 0.35f, 0.5f), dark, new(0, 3.05f, 0.3f), name: "Arch"));
            // Torches change sides: an even i hangs one at -1.7, an odd i at 1.7, just inside the
            // walls' inner faces at 1.85 from the middle.
            float side = i % 2 == 0 ? -1.7f : 1.7f;
            var torch = new SceneObject("Torch");
            torch.Transform.LocalPosition = new Vector3(side, 1.9f, SegmentLength / 2);
            torch.AddChild(GamePrefabs.Part(Mesh.Cylinder, new(0.08f, 0.4f, 0.08f), new Color(0.45f, 0.3f, 0.15f), new(0, -0.2f, 0)));
            SceneObject flame = GamePrefabs.Part(Mesh.Sphere, new(0.16f), new Color(1f, 0.6f, 0.15f), new(0, 0.05f, 0), name: "Flame");
            flame.GetComponent<MeshRenderer>()!.Emissive = true;
            torch.AddChild(flame);
            torch.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.65f, 0.3f), Intensity = 1.3f, Range = 7f });
            // Each torch breathes at its own pace, so that the corridor's light never pulses as one.
            torch.AddComponent(new Render.Torch { minIntensity = 1f, maxIntensity = 1.6f, flickerSpeed = 2.3f + 0.37f * i });
            seg.AddChild(torch);
            // True for i = 1, 4 and 7, so segments 2, 5 and 8 get a crate. Its centre at 0.35,
            // half its height, stands it on the floor.
            if (i % 3 == 1)
            {
                seg.AddChild(GamePrefabs.Part(Mesh.Box, new(0.7f, 0.7f, 0.7f), new Color(0.5f, 0.34f, 0.18f), new(1.2f, 0.35f, 2.2f), new(0, 25, 0), name: "Crate"));
            }
            corridor.AddChild(seg);
            segments.Add(seg);
        }
        // Length must equal the sum of all segment lengths, here 54. A larger value would leave
        // gaps after a move, a smaller one would make segments overlap.
        corridor.AddComponent(new CorridorLoop { Rig = rig, Parts = segments, Length = SegmentLength * Segments });
        SceneObject sun = UiKit.Root(scene, "Ambient");
        sun.Transform.LocalEulerAngles = new Vector3(60, 20, 0);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 0.12f, Color = new Color(0.6f, 0.65f, 0.9f) });
    }

    /// <summary>Moves each corridor segment the camera has left behind to the far end, so the drift never runs out of corridor.</summary>
    private sealed class CorridorLoop : Behaviour
    {
        public SceneObject? Rig;
        public List<SceneObject> Parts = new();
        /// <summary>
        /// The length of the whole loop, not of one segment. OnFrame divides by it, so it must be
        /// above zero.
        /// </summary>
        public float Length;

        protected override void OnFrame()
        {
            if (Rig == null)
            {
                return;
            }
            // The rig's world Z is compared with the segments' local Z. The two match only while
            // the corridor root stays at the origin, so do not move that root.
            float z = Rig.Transform.Position.Z;
            foreach (SceneObject part in Parts)
            {
                Vector3 p = part.Transform.LocalPosition;
                // The left side is the segment's far end; the extra SegmentLength on the right
                // keeps it in place until it is well behind the camera. Segments only move
                // forward, so the drift has to go toward greater Z.
                if (p.Z + SegmentLength < z - SegmentLength)
                {
                    float behind = z - SegmentLength - (p.Z + SegmentLength);
                    // Whole laps keep the spacing, even after a long frame. With the camera at
                    // 6.5, the segment at -6 is 0.5 too far behind, which rounds up to one lap and
                    // puts it at 48, right after the one at 42. With the camera at 66 it is 60
                    // behind, so it takes two laps and lands at 102.
                    float laps = MathF.Ceiling(behind / Length);
                    part.Transform.LocalPosition = p with { Z = p.Z + laps * Length };
                }
            }
        }
    }
}
