/*
 * Runs whole game and menu scenes, changes an option through its handler, button or slider, and
 * compares the live effect with the integer left in the settings store. GameRun starts in the game
 * scene and MenuRun in the menu by default; both can take a callback that seeds settings for the
 * run. Where persistence matters, the test then loads a scene on the same host and reads the
 * components there. Nothing advances by itself: a test must step frames after a click, a scene
 * load or scheduled input before its result can be seen. Input.At scripts input for a given frame
 * number, while Input.Held stays down until it is cleared.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.Menu;

/// <summary>The options: each handler's effect at once, what it stores, what the next scene makes of it, and the screen that offers them.</summary>
[Collection(GameRun.Collection)]
public sealed class OptionsTests
{
    /// <summary>
    /// Returns the type names of the enabled passes in a fixed order. Comparing the result with a
    /// one-element array therefore proves both that the wanted pass is on and that the other three
    /// are off. The camera must carry all four components, since a missing one throws at b.Enabled.
    /// </summary>
    private static string[] PassesOn(SceneObject cam) =>
        new Behaviour[] { cam.GetComponent<ASCII>()!, cam.GetComponent<ASCIIRendering>()!, cam.GetComponent<ASCIIShaderMovie>()!, cam.GetComponent<AsciiArtFx>()! }
            .Where(b => b.Enabled).Select(b => b.GetType().Name).ToArray();

    [Fact]
    public void Low_sensitivity_turns_both_axes_at_once_and_the_next_game_starts_with_it()
    {
        using var run = new GameRun();
        run.Player.SensivityLOW();
        Assert.Equal(5f, run.Player.fpc!.LookSensitivityX);
        Assert.Equal(5f, run.Player.fpc.LookSensitivityY);
        // The store keeps a whole number while the look speeds are floats, so 5 is checked in both
        // forms.
        Assert.Equal(5, run.Host.Settings.GetInt("Sensivity"));
        run.Player.RestartGame();
        // The restart is followed by two frames before run.Player and its fpc are read again, so
        // the values come from the restarted game.
        run.Step(2);
        Assert.Equal(5f, run.Player.fpc!.LookSensitivityX);
        Assert.Equal(5f, run.Player.fpc.LookSensitivityY);
    }

    [Fact]
    public void Post_processing_off_deletes_its_key_and_the_next_game_starts_without_it()
    {
        using var run = new GameRun();
        run.Player.PostProcessON();
        Assert.True(run.Player.PostProcess!.ActiveSelf);
        Assert.Equal(1, run.Host.Settings.GetInt("PostProcess"));
        run.Player.PostProcessOFF();
        Assert.False(run.Player.PostProcess.ActiveSelf);
        // Off is stored as a missing key and on as 1. HasKey is used because reading an integer
        // could not tell a deleted key from a stored 0.
        Assert.False(run.Host.Settings.HasKey("PostProcess"));
        run.Player.RestartGame();
        run.Step(2);
        Assert.False(run.Player.PostProcess!.ActiveSelf);
    }

    [Fact]
    public void The_console_pass_runs_alone_is_stored_crosswise_and_the_menu_shows_it_next_time()
    {
        using var run = new GameRun();
        run.Player.OldShaderEnable();
        Assert.Equal(new[] { nameof(ASCII) }, PassesOn(run.Player.Camera!.SceneObject));
        var s = run.Host.Settings;
        // The tuple order is NEW, OLD, dravmok, brondavell. The old-shader handler enables ASCII
        // yet writes its 1 under NEWshaderPref, and the loading side reads the keys with the same
        // crossing, so both sides must change together.
        Assert.Equal((1, 0, 0, 0), (s.GetInt("NEWshaderPref"), s.GetInt("OLDshaderPref"), s.GetInt("dravmokshaderPref"), s.GetInt("brondavellshaderPref")));

        run.Player.LoadMenu();
        run.Step(2);
        SceneObject menuCam = run.Scene.Roots.First(r => r.Name == "CameraRig").FindChild("Main Camera")!;
        Assert.Equal(new[] { nameof(ASCII) }, PassesOn(menuCam));
    }

    /// <summary>
    /// Each row holds a handler name, the one pass it must leave enabled, and the expected integers
    /// for the NEW, OLD, dravmok and brondavell keys. The first two rows are crossed:
    /// NEWshaderEnable expects 0, 1 and OldShaderEnable expects 1, 0. The last two store under
    /// their own name.
    /// </summary>
    public static TheoryData<string, string, int, int, int, int> PassHandlers => new()
    {
        { nameof(PlayerScript.NEWshaderEnable), nameof(ASCIIRendering), 0, 1, 0, 0 },
        { nameof(PlayerScript.OldShaderEnable), nameof(ASCII), 1, 0, 0, 0 },
        { nameof(PlayerScript.dravmokShaderEnable), nameof(ASCIIShaderMovie), 0, 0, 1, 0 },
        { nameof(PlayerScript.brondavellShaderEnable), nameof(AsciiArtFx), 0, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(PassHandlers))]
    public void Each_pass_choice_of_the_menu_applies_to_its_camera_and_stores_what_the_game_reads(string handler, string pass, int n, int o, int d, int b)
    {
        using var m = new MenuRun();
        m.Step();
        MenuOptions options = m.Object("MenuOptions").GetComponent<MenuOptions>()!;
        // The names come from PlayerScript but are looked up on MenuOptions, so both classes must
        // keep public methods with the same names. After a rename on one side GetMethod returns
        // null and the test throws here.
        typeof(MenuOptions).GetMethod(handler)!.Invoke(options, null);
        Assert.Equal(new[] { pass }, PassesOn(m.Object("CameraRig/Main Camera")));
        var s = m.Host.Settings;
        Assert.Equal((n, o, d, b), (s.GetInt("NEWshaderPref"), s.GetInt("OLDshaderPref"), s.GetInt("dravmokshaderPref"), s.GetInt("brondavellshaderPref")));
        // The game is loaded on the menu's own host, so the settings just written are what its
        // camera is set up from.
        m.Host.Scenes.LoadScene("game");
        m.Step(2);
        SceneObject cam = m.Scene.Find("Player")!.GetComponent<PlayerScript>()!.Camera!.SceneObject;
        Assert.Equal(new[] { pass }, PassesOn(cam));
    }

    /// <summary>
    /// Two handlers share the name qHigh but differ: the one on Options sets level 4 and stores
    /// nothing, the player's sets level 3 and stores it. The order matters, because the missing
    /// Quality key can only be checked before the player's handler writes it.
    /// </summary>
    [Fact]
    public void The_options_quality_tries_level_four_while_the_players_high_stores_three()
    {
        using var run = new GameRun();
        var tryOut = run.Scene.Create("Try").AddComponent(new Options());
        run.Step();
        tryOut.qHigh();
        Assert.Equal(4, run.Host.QualityLevel);
        Assert.False(run.Host.Settings.HasKey("Quality"));
        run.Player.qHigh();
        Assert.Equal(3, run.Host.QualityLevel);
        Assert.Equal(3, run.Host.Settings.GetInt("Quality"));
        run.Player.qLow();
        Assert.Equal(0, run.Host.QualityLevel);
        Assert.Equal(0, run.Host.Settings.GetInt("Quality"));
    }

    [Fact]
    public void Mixed_controls_store_their_triple_and_show_only_their_own_controls()
    {
        using var run = new GameRun();
        run.Player.ControlMixed();
        var s = run.Host.Settings;
        // The triple is joystick, touch, mixed, with a 1 for the chosen scheme and 0 for the
        // others.
        Assert.Equal((0, 0, 1), (s.GetInt("Joystick"), s.GetInt("Touch"), s.GetInt("Mixed")));
        Assert.False(run.Player.Joystick!.ActiveSelf);
        Assert.False(run.Player.Touch!.ActiveSelf);
        Assert.True(run.Player.Mixed!.ActiveSelf);
    }

    [Fact]
    public void At_a_desktop_the_default_scheme_looks_with_the_mouse_and_turns_with_the_arrows()
    {
        using var run = new GameRun();
        float yaw = run.Player.fpc!.Yaw;
        run.Input.Held.KeysHeld.Add(Key.Right);
        run.StepSeconds(0.5f);
        run.Input.Held.KeysHeld.Clear();
        // Half a second of turning gives 60 degrees, a rate of 120 a second. Adding 360 before the
        // remainder keeps the difference positive across the wrap: from 330 to 30 it is -300 + 360
        // = 60. Precision 0 compares whole degrees.
        Assert.Equal(60f, (run.Player.fpc.Yaw - yaw + 360f) % 360f, 0);
        Assert.Equal(0f, run.Host.Input.GetAxis("Horizontal"));

        Vector2 middle = run.Host.Input.ScreenSize / 2f;
        // Scripts a press of the first pointer button at the screen's middle for the coming frame;
        // the capture is checked after two steps.
        run.Input.At(run.Host.Clock.FrameCount, r =>
        {
            r.PointerPosition = middle;
            r.PointerHeld[0] = true;
        });
        run.Step(2);
        Assert.True(run.Host.Input.PointerCaptured);
    }

    [Fact]
    public void Keyboard_turning_never_captures_the_mouse_and_mouse_look_makes_the_arrows_step_sideways()
    {
        // With the mixed scheme the same click in the middle must leave the pointer free, and the
        // arrows still turn the player.
        using (var run = new GameRun(s => Scheme(s, mixed: 1)))
        {
            Vector2 middle = run.Host.Input.ScreenSize / 2f;
            run.Input.At(run.Host.Clock.FrameCount, r =>
            {
                r.PointerPosition = middle;
                r.PointerHeld[0] = true;
            });
            run.Step(2);
            Assert.False(run.Host.Input.PointerCaptured);
            float yaw = run.Player.fpc!.Yaw;
            run.Input.Held.KeysHeld.Add(Key.Left);
            run.StepSeconds(0.25f);
            // A quarter second at 120 degrees a second turns 30 degrees to the left, which the
            // wrap turns into -30 + 360 = 330.
            Assert.Equal(330f, (run.Player.fpc.Yaw - yaw + 360f) % 360f, 0);
        }
        // With the touch scheme the arrow feeds the Horizontal axis instead. The yaw is compared
        // exactly, so even a slight turn fails the test.
        using (var run = new GameRun(s => Scheme(s, touch: 1)))
        {
            float yaw = run.Player.fpc!.Yaw;
            run.Input.Held.KeysHeld.Add(Key.Right);
            run.Step(3);
            Assert.Equal(1f, run.Host.Input.GetAxis("Horizontal"));
            Assert.Equal(yaw, run.Player.fpc.Yaw);
        }
    }

    /// <summary>A stored control scheme (all three keys: with one missing, the game starts with the joystick scheme).</summary>
    private static void Scheme(Glyphcrawl.Engine.Settings.SettingsStore s, int touch = 0, int mixed = 0)
    {
        // Joystick gets its 1 only when neither other scheme is asked for, so passing touch: 1
        // stores 0, 1, 0.
        s.SetInt("Joystick", touch == 0 && mixed == 0 ? 1 : 0);
        s.SetInt("Touch", touch);
        s.SetInt("Mixed", mixed);
    }

    [Fact]
    public void Sound_off_silences_at_once_and_on_brings_back_the_stored_volume()
    {
        using var run = new GameRun();
        run.Player.SoundVolume(40f);
        Assert.Equal(40, run.Host.Settings.GetInt(StoredOptions.VolumeKey));
        // The stored volume is a percentage and the master volume a fraction, so 40 becomes 0.4.
        Assert.Equal(0.4f, run.Host.Audio.MasterVolume, 3);
        run.Player.SoundOFF();
        Assert.Equal(0f, run.Host.Audio.MasterVolume);
        Assert.Equal(0, run.Host.Settings.GetInt(StoredOptions.SoundKey));
        // More frames run to show that no per-frame update restores the stored 40 while sound is
        // off.
        run.Step(3);
        Assert.Equal(0f, run.Host.Audio.MasterVolume);
        run.Player.SoundON();
        // Switching sound on takes the level from the stored volume, which SoundOFF left at 40,
        // and does not jump to full.
        Assert.Equal(0.4f, run.Host.Audio.MasterVolume, 3);
    }

    [Fact]
    public void The_volume_slider_steps_with_the_keys_and_stores_each_step()
    {
        using var m = new MenuRun();
        m.StepSeconds(1.8f);
        m.Button("MainMenu/OptionsButton").Click();
        m.Step();
        Slider volume = m.Object("Options/Volume").GetComponent<Slider>()!;
        // Key presses go to the focused widget, so the slider needs the focus before the taps.
        m.Host.Widgets.Focus(volume);
        m.Tap(Key.Left);
        m.Tap(Key.Left);
        // One value must agree in four places: 80 on the slider, 80 in the store, "80 %" in the
        // label and 0.8 as master volume.
        Assert.Equal(80f, volume.Value);
        Assert.Equal(80, m.Host.Settings.GetInt(StoredOptions.VolumeKey));
        Assert.Equal("80 %", m.Object("Options/VolumeValue").GetComponent<TextLabel>()!.Text);
        Assert.Equal(0.8f, m.Host.Audio.MasterVolume, 3);
    }

    [Fact]
    public void The_chosen_option_of_each_row_is_marked()
    {
        // The stored 9 belongs to the third sensitivity button, so that one must be marked without
        // any click. Clicking the first stores 5 and moves the mark after a frame.
        using var m = new MenuRun(s => s.SetInt("Sensivity", 9));
        m.StepSeconds(1.8f);
        m.Button("MainMenu/OptionsButton").Click();
        m.Step();
        OptionMarks marks = m.Object("Options").GetComponent<OptionMarks>()!;
        Assert.Equal(marks.Chosen, m.Button("Options/Sensitivity3").Color);
        Assert.Equal(marks.Normal, m.Button("Options/Sensitivity2").Color);
        m.Button("Options/Sensitivity1").Click();
        m.Step();
        Assert.Equal(marks.Chosen, m.Button("Options/Sensitivity1").Color);
        Assert.Equal(marks.Normal, m.Button("Options/Sensitivity3").Color);
        Assert.Equal(5, m.Host.Settings.GetInt("Sensivity"));
    }

    /// <summary>
    /// Escape acts on the topmost panel. The first press pauses, the second only swaps the options
    /// for the pause panel and keeps the time scale at 0, and the third resumes at 1.
    /// </summary>
    [Fact]
    public void The_games_options_open_from_the_pause_panel_and_escape_goes_back_to_it()
    {
        using var run = new GameRun();
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(2);
        SceneObject pause = run.Scene.Roots.First(r => r.Name == "PausePanel");
        SceneObject options = run.Scene.Roots.First(r => r.Name == "Options");
        Assert.True(pause.ActiveSelf);
        pause.FindChild("OptionsButton")!.GetComponent<Button>()!.Click();
        run.Step();
        Assert.True(options.ActiveSelf);
        Assert.False(pause.ActiveSelf);

        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(2);
        Assert.False(options.ActiveSelf);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, run.Host.Clock.TimeScale);

        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(2);
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
    }

    /// <summary>
    /// Start differs from Escape here: pressed in the options it resumes the game directly, closing
    /// both panels and restoring the time scale, without stopping at the pause panel.
    /// </summary>
    [Fact]
    public void Resuming_with_the_gamepads_start_button_closes_the_options_too()
    {
        using var run = new GameRun();
        run.Input.At(run.Host.Clock.FrameCount, r => r.PadHeld.Add(PadButton.Start));
        run.Step(2);
        SceneObject pause = run.Scene.Roots.First(r => r.Name == "PausePanel");
        SceneObject options = run.Scene.Roots.First(r => r.Name == "Options");
        pause.FindChild("OptionsButton")!.GetComponent<Button>()!.Click();
        run.Step();
        run.Input.At(run.Host.Clock.FrameCount, r => r.PadHeld.Add(PadButton.Start));
        run.Step(2);
        Assert.False(options.ActiveSelf);
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
    }

    [Fact]
    public void Space_held_as_the_run_ends_does_not_press_a_button_of_the_game_over_screen()
    {
        using var run = new GameRun();
        run.Player.NoLives();
        // Space is scripted for the frame right after the lives run out, the moment when the
        // game-over screen appears. It presses nothing because no widget has the focus yet.
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Space));
        run.Step(3);
        Assert.True(run.Player.BGGAMEOVER!.ActiveSelf);
        Assert.Null(run.Host.Widgets.Focused);
        // The keys reach its buttons once the player moves the focus.
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Down));
        run.Step(2);
        Assert.NotNull(run.Host.Widgets.Focused);
    }
}
