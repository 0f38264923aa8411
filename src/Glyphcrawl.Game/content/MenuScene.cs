using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.Movement;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The main menu: a camera drifting down an endless torch-lit corridor through the character passes,
/// the title, the spendable score, the play, options, help, language, display and quit buttons, the
/// options and help screens and the loading screen.
/// </summary>
public static partial class MenuScene
{
    /// <summary>The scene the play button loads behind the progress bar.</summary>
    public const string PlayScene = "game";

    public static void Build(Scene scene, GameConfig config)
    {
        // Every way to the menu comes here: a run that ended at time scale 0 (game over, the win, a pause)
        // would otherwise freeze the menu's timed wait and the play button would never appear.
        scene.Host.Clock.TimeScale = 1f;

        BuildCommon(scene);
        SceneObject ads = UiKit.Root(scene, "ADS");
        ads.AddComponent(new AdsScript { Units = config.AdUnits });

        (SceneObject rig, SceneObject camera, CameraMove drift) = BuildCameraRig(scene, config);
        BuildCorridor(scene, rig);

        SceneObject menuObject = UiKit.Root(scene, "Menu");
        var menu = new MenuScript { Camera = camera, ADS = ads };
        var lang = new OptionsScript();
        SwitchMode mode = UiKit.Root(scene, "SwitchMode").AddComponent(new SwitchMode());
        MenuOptions options = UiKit.Root(scene, "MenuOptions").AddComponent(new MenuOptions { Camera = camera });

        SceneObject loadingObject = UiKit.Root(scene, "Loading");
        LoadingScreen loading = BuildLoading(loadingObject, lang);

        SceneObject main = UiKit.Root(scene, "MainMenu");
        SceneObject? optionsScreen = null;
        SceneObject? help = null;
        void Back()
        {
            ClickSound(drift);
            optionsScreen?.SetActive(false);
            help?.SetActive(false);
            main.SetActive(true);
        }
        KeysScreenScript keys = KeysScreen.Build(scene, lang);
        optionsScreen = OptionsScreen.Build(scene, lang, new OptionsScreen.Hooks(
            options,
            English: () => Clicked(drift, lang.ENGtext),
            Russian: () => Clicked(drift, lang.RUStext),
            Flat: () => Clicked(drift, mode.Menu),
            Stereo: () => Clicked(drift, mode.Cardboard),
            Back: Back)
        { Keys = () => Clicked(drift, () => keys.Open(optionsScreen)) });
        help = HelpScreen.Build(scene, lang, new HelpScreen.Hooks(Back, () => Clicked(drift, () => keys.Open(help))) { Tutorial = () => Clicked(drift, menu.LoadTutorial) });
        BuildMainMenu(scene, main, menu, lang, mode, loading, drift, optionsScreen, help);

        // The fade from black as the menu opens.
        SceneObject fade = UiKit.Root(scene, "Fade");
        ImageWidget black = fade.AddComponent(new ImageWidget { Position = Vector2.Zero, Size = Vector2.One, Color = Color.Black, Order = 95 });
        fade.AddComponent(new StartGame { whiteImage = black, alpha = 0f });

        menuObject.AddComponent(menu);
        UiKit.Root(scene, "Localization").AddComponent(lang);
    }

    /// <summary>What every scene carries: the player's keys, and the sound settings, kept alive across scenes in one copy.</summary>
    internal static void BuildCommon(Scene scene)
    {
        // The stored keys, read as each scene starts (the settings file may have changed meanwhile).
        ControlBindings.For(scene.Host).Load(scene.Host);
        SceneObject sound = UiKit.Root(scene, "SoundSettings");
        sound.AddComponent(new DontDestroy());
        sound.AddComponent(new SoundSettings());
    }

    /// <summary>A menu sound, then the action.</summary>
    private static void Clicked(CameraMove drift, Action action)
    {
        ClickSound(drift);
        action();
    }

    /// <summary>A button's click, from the rig's own click sounds (the drifting camera's source keeps the background loop).</summary>
    private static void ClickSound(CameraMove drift) => drift.GetComponent<SoundEditor>()?.PlayAudio();

    /// <summary>Hides the main menu and shows one of its screens.</summary>
    private static void Open(SceneObject main, SceneObject screen)
    {
        main.SetActive(false);
        screen.SetActive(true);
    }

    private static (SceneObject Rig, SceneObject Camera, CameraMove Drift) BuildCameraRig(Scene scene, GameConfig config)
    {
        // The eye height and the slight downward framing belong to the rig; the camera sits at its origin,
        // so that putting the eye cameras back in place after the headset view changes nothing.
        SceneObject rig = UiKit.Root(scene, "CameraRig");
        rig.Transform.LocalPosition = new Vector3(0f, 1.55f, 0f);
        rig.Transform.LocalEulerAngles = new Vector3(6f, 0f, 0f);
        var cam = new SceneObject(ObjectNames.MainCamera, GameTags.MainCamera);
        cam.AddComponent(new Camera { FieldOfView = 62f, FarClip = 60f, BackgroundColor = new Color(0.01f, 0.01f, 0.03f) });
        rig.AddChild(cam);
        CharacterPasses.Attach(cam, config, scene.Host);
        // The drifting camera's background sounds loop on their own source from the moment the menu opens;
        // the buttons' clicks have a source of their own, so that a click never cuts the background off.
        var audio = rig.AddComponent(new Engine.Audio.AudioSource { Volume = 0.6f, Loop = true });
        CameraMove drift = rig.AddComponent(new CameraMove { MenuSounds = new List<Engine.Audio.AudioClip?>(GameSounds.List(GameSounds.MenuLoop)), m_AudioSource = audio });
        var clicks = rig.AddComponent(new Engine.Audio.AudioSource { Volume = 0.6f });
        rig.AddComponent(new SoundEditor { Sounds = GameSounds.List("menu"), m_AudioSource = clicks });
        rig.AddComponent(new MenuBackground { Drift = drift });

        // A golden key turning slowly in the light, drifting along with the camera.
        var relic = new SceneObject("Relic");
        relic.Transform.LocalPosition = new Vector3(1.1f, -0.2f, 3.2f);
        relic.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);
        relic.AddChild(GamePrefabs.Part(Mesh.Cylinder, new(0.35f, 0.06f, 0.35f), new Color(1f, 0.8f, 0.25f), new(0, 0.3f, 0), new(90, 0, 0)));
        relic.AddChild(GamePrefabs.Part(Mesh.Box, new(0.08f, 0.6f, 0.08f), new Color(1f, 0.8f, 0.25f), new(0, -0.05f, 0)));
        relic.AddChild(GamePrefabs.Part(Mesh.Box, new(0.2f, 0.07f, 0.07f), new Color(1f, 0.8f, 0.25f), new(0.1f, -0.28f, 0)));
        relic.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.8f, 0.4f), Intensity = 0.6f, Range = 2.5f });
        relic.AddComponent(new CanvasRotation { speed = 0.6f });
        rig.AddChild(relic);
        return (rig, cam, drift);
    }
}
