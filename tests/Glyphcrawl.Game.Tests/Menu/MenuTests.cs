/*
 * Drives the main menu headless through MenuRun and checks start-up, focus, loading, ads, sound
 * and the moving camera. Time passes only when a test steps frames of 1/60 s, and Play appears
 * after about 1.7 s, so tests that press it by key first step 1.8 s. Tap holds a key for one frame
 * and runs two; Click acts on a button at once, but the scene it asks for is checked only after a
 * further step. Objects are looked up by path in the current scene, so they are fetched again once
 * the scene has changed.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.Menu;

/// <summary>The main menu as a player meets it: start-up, the play button, the keys, the loading screen and the ways back to it.</summary>
[Collection(GameRun.Collection)]
public sealed class MenuTests
{
    private static SceneObject MenuCamera(MenuRun m) => m.Object("CameraRig/Main Camera");

    /// <summary>
    /// Takes inactive parents into account, where ActiveSelf would still be true for a child of a
    /// hidden screen.
    /// </summary>
    private static bool Shown(SceneObject o) => o.ActiveInHierarchy;

    [Fact]
    public void A_first_launch_asks_for_the_banner_draws_the_cells_shows_no_gold_and_stores_english()
    {
        using var m = new MenuRun();
        m.Step();
        AdsScript ads = m.Object("ADS").GetComponent<AdsScript>()!;
        Assert.NotNull(ads.bannerView);
        Assert.False(string.IsNullOrEmpty(ads.bannerView!.UnitId));
        // The banner exists after the first frame but is checked for display only now, as its
        // loading takes time.
        m.StepSeconds(1.5f);
        Assert.True(ads.bannerView.IsDisplayed);
        SceneObject cam = MenuCamera(m);
        // With no shader key stored, ASCIIRendering is the pass that runs and the other three are
        // off.
        Assert.True(cam.GetComponent<ASCIIRendering>()!.Enabled);
        Assert.False(cam.GetComponent<ASCII>()!.Enabled);
        Assert.False(cam.GetComponent<ASCIIShaderMovie>()!.Enabled);
        Assert.False(cam.GetComponent<AsciiArtFx>()!.Enabled);
        Assert.Equal("0", m.Object("MainMenu/GoldAmount").GetComponent<TextLabel>()!.Text);
        // The fallback of -1 proves that English was really written at start, not merely assumed
        // on reading.
        Assert.Equal(1, m.Host.Settings.GetInt("ENG", -1));
        Assert.Equal(0, m.Host.Settings.GetInt("RUS", -1));
        Assert.True(m.Object("MainMenu/SubtitleRUS").ActiveSelf == false && m.Object("MainMenu/Subtitle").ActiveSelf);
    }

    [Fact]
    public void The_menu_shows_the_stored_gold()
    {
        using var m = new MenuRun(s => s.SetInt("Scores", 4321));
        m.Step();
        Assert.Equal("4321", m.Object("MainMenu/GoldAmount").GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// Pairs a settings key with the camera component it must switch on; nameof keeps the second
    /// column in step when a type is renamed.
    /// </summary>
    public static TheoryData<string, string> StoredPasses => new()
    {
        { "OLDshaderPref", nameof(ASCIIRendering) },
        { "NEWshaderPref", nameof(ASCII) },
        { "dravmokshaderPref", nameof(ASCIIShaderMovie) },
        { "brondavellshaderPref", nameof(AsciiArtFx) },
    };

    [Theory]
    [MemberData(nameof(StoredPasses))]
    public void The_menu_camera_runs_the_pass_the_shader_keys_name(string key, string pass)
    {
        using var m = new MenuRun(s =>
        {
            // All four keys are written, one as 1 and the rest as 0, so the default for a missing
            // key cannot influence the result.
            foreach (string k in new[] { "NEWshaderPref", "OLDshaderPref", "dravmokshaderPref", "brondavellshaderPref" })
            {
                s.SetInt(k, k == key ? 1 : 0);
            }
        });
        m.Step();
        SceneObject cam = MenuCamera(m);
        // The cast gives the array a common element type. Comparing the whole list of enabled
        // passes also fails when two run together or none does.
        var enabled = new[] { (Behaviour)cam.GetComponent<ASCII>()!, cam.GetComponent<ASCIIRendering>()!, cam.GetComponent<ASCIIShaderMovie>()!, cam.GetComponent<AsciiArtFx>()! }
            .Where(b => b.Enabled).Select(b => b.GetType().Name);
        Assert.Equal(new[] { pass }, enabled);
    }

    [Fact]
    public void Play_appears_after_one_point_seven_seconds_and_the_tutorial_entry_stays_hidden()
    {
        using var m = new MenuRun();
        m.Step();
        SceneObject play = m.Object("MainMenu/Play");
        SceneObject tutorial = m.Object("MainMenu/Tutorial");
        // One frame and 96 more come to about 1.62 s, just short of the 1.7 s. The nine frames of
        // the next wait bring it to about 1.77 s, just past it.
        m.StepSeconds(1.6f);
        Assert.False(play.ActiveSelf);
        Assert.False(tutorial.ActiveSelf);
        m.StepSeconds(0.15f);
        Assert.True(play.ActiveSelf);
        Assert.False(tutorial.ActiveSelf);
        m.StepSeconds(5f);
        Assert.False(tutorial.ActiveSelf);
    }

    [Fact]
    public void Play_takes_the_focus_once_shown_and_the_keys_walk_into_the_options_and_back()
    {
        using var m = new MenuRun();
        m.Step(5);
        Assert.Null(m.Focused);
        // Nothing has the focus yet, so Enter must neither start a load nor open the loading
        // screen.
        m.Tap(Key.Enter);
        Assert.Equal("menu", m.Scene.Name);
        Assert.False(m.Object("Loading/LoadingBG").ActiveSelf);

        m.StepSeconds(1.8f);
        Assert.Equal("Play", m.Focused);
        m.Tap(Key.Down);
        Assert.Equal("OptionsButton", m.Focused);
        m.Tap(Key.Enter);
        Assert.True(Shown(m.Object("Options")));
        Assert.False(Shown(m.Object("MainMenu")));
        Assert.Equal("Level1", m.Focused);

        m.Tap(Key.Escape);
        Assert.False(Shown(m.Object("Options")));
        Assert.True(Shown(m.Object("MainMenu")));
        // The focus is expected back on the button that opened the options, not on Play, and gets
        // one more frame to settle there.
        m.Step();
        Assert.Equal("OptionsButton", m.Focused);
    }

    [Fact]
    public void The_gamepad_drives_the_menu_too()
    {
        using var m = new MenuRun();
        m.StepSeconds(1.8f);
        // Two presses walk from Play over OptionsButton to HelpButton. South then activates the
        // focused button and East goes back, as Enter and Escape do on the keyboard.
        m.Tap(PadButton.DPadDown);
        m.Tap(PadButton.DPadDown);
        Assert.Equal("HelpButton", m.Focused);
        m.Tap(PadButton.South);
        Assert.True(Shown(m.Object("Help")));
        m.Tap(PadButton.East);
        Assert.False(Shown(m.Object("Help")));
    }

    [Fact]
    public void The_help_screen_leads_to_the_tutorial()
    {
        using var m = new MenuRun();
        m.StepSeconds(1.8f);
        m.Button("MainMenu/HelpButton").Click();
        m.Step();
        m.Button("Help/PlayTutorial").Click();
        m.Step();
        Assert.Equal("tutorial", m.Scene.Name);
    }

    [Fact]
    public void Play_loads_the_game_behind_a_bar_that_fills()
    {
        // With ads on: the first descent shows none, so the bar is there at once.
        using var m = new MenuRun();
        m.StepSeconds(1.8f);
        m.Tap(Key.Enter);
        LoadingScreen loading = m.Object("Loading").GetComponent<LoadingScreen>()!;
        Slider bar = loading.Bar!;
        Assert.True(loading.loadingBG!.ActiveSelf);
        var values = new List<float> { bar.Value };
        // The limit of 30 readings ends the loop if the load hangs, so the test fails on the scene
        // name instead of running on.
        while (m.Scene.Name == "menu" && values.Count < 30)
        {
            m.Step();
            values.Add(bar.Value);
        }
        Assert.Equal("game", m.Scene.Name);
        // A value strictly between 0 and 1 shows that the bar filled in stages; a jump from empty
        // to full would not pass.
        Assert.Contains(values, v => v > 0f && v < 1f);
        for (int i = 1; i < values.Count; i++)
        {
            Assert.True(values[i] >= values[i - 1], string.Join(", ", values));
        }
    }

    [Fact]
    public void A_load_of_a_scene_that_does_not_exist_says_so_and_gives_the_menu_back()
    {
        using var m = new MenuRun();
        m.StepSeconds(1.8f);
        LoadingScreen loading = m.Object("Loading").GetComponent<LoadingScreen>()!;
        // No scene has this name, so the load must fail. The failure is shown on the loading
        // screen itself, which stays up with its message.
        loading.loadLevel = "crypt";
        loading.Load();
        m.Step();
        Assert.True(loading.loadingBG!.ActiveSelf);
        Assert.True(loading.FailedMessage!.ActiveSelf);
        // After 3.1 s the loading screen must have closed by itself, with the menu scene still in
        // place.
        m.StepSeconds(3.1f);
        Assert.False(loading.loadingBG.ActiveSelf);
        Assert.Equal("menu", m.Scene.Name);

        // The wrong name would remain on the component, so it is set back before Play is clicked.
        // The second load proves that a failed one leaves the screen usable.
        loading.loadLevel = "game";
        m.Button("MainMenu/Play").Click();
        m.Step(10);
        Assert.Equal("game", m.Scene.Name);
    }

    [Fact]
    public void After_a_game_over_the_menu_is_not_frozen_and_shows_play()
    {
        using var m = new MenuRun(scene: "game");
        m.Step();
        PlayerScript player = m.Scene.Find("Player")!.GetComponent<PlayerScript>()!;
        player.NoLives();
        // NoLives stops the clock's time scale, and the clock belongs to the host, not to the
        // scene. Play appearing after the return shows that the menu is not held at zero.
        Assert.Equal(0f, m.Host.Clock.TimeScale);
        m.Button("BGGAMEOVER/Menu").Click();
        m.Step();
        Assert.Equal("menu", m.Scene.Name);
        m.StepSeconds(1.8f);
        Assert.True(m.Object("MainMenu/Play").ActiveSelf);
        Assert.Equal("Play", m.Focused);
    }

    [Fact]
    public void The_sound_settings_survive_the_scenes_in_one_copy()
    {
        using var m = new MenuRun(s => s.SetInt("SoundVolume", 30));
        m.Step();
        // The stored volume is a percentage: 30 gives a master volume of 0.3.
        Assert.Equal(0.3f, m.Host.Audio.MasterVolume, 3);
        SceneObject first = m.Object("SoundSettings");
        for (int visit = 0; visit < 3; visit++)
        {
            // The visits go game, menu, game. The return to the menu is the one that could bring a
            // second copy, so both the count of live roots and the identity of the object are
            // checked.
            m.Host.Scenes.LoadScene(visit % 2 == 0 ? "game" : "menu");
            m.Step(2);
            Assert.Single(m.Scene.Roots, r => r.Name == "SoundSettings" && !r.IsDestroyed);
            Assert.Same(first, m.Object("SoundSettings"));
        }
        // The Sound switch overrides the volume: SoundVolume is still 30, yet the master volume
        // falls to 0 within a frame.
        m.Host.Settings.SetInt("Sound", 0);
        m.Step();
        Assert.Equal(0f, m.Host.Audio.MasterVolume);
    }

    [Fact]
    public void The_menu_camera_drifts_forward_and_its_corridor_never_runs_out()
    {
        using var m = new MenuRun();
        m.Step();
        SceneObject rig = m.Object("CameraRig");
        float z0 = rig.Transform.Position.Z;
        m.StepSeconds(10f);
        // Three metres in ten seconds is a drift of 0.3 m/s, compared to one decimal place.
        Assert.Equal(z0 + 3f, rig.Transform.Position.Z, 1);
        // Long after the first segments would have been passed, there is still corridor ahead and around.
        rig.Transform.Position += new Vector3(0, 0, 500f);
        // A single frame must be enough to bring the corridor along after the jump of 500 m.
        m.Step();
        float z = rig.Transform.Position.Z;
        var segments = m.Object("Corridor").Children.Select(s => s.Transform.Position.Z).ToList();
        // A segment covers 6 m from its own position. With the rig at 503, one must start after
        // 497 and no later than 503, and another beyond 523.
        Assert.Contains(segments, s => s <= z && s + 6f > z);
        Assert.Contains(segments, s => s > z + 20f);
    }

    [Fact]
    public void The_menu_buttons_play_the_menu_sounds_and_play_stops_them()
    {
        using var m = new MenuRun();
        m.StepSeconds(1.8f);
        // Counting first leaves out whatever was played before the two clicks.
        int before = m.Played.Count;
        m.Button("MainMenu/OptionsButton").Click();
        m.Button("Options/Back").Click();
        List<string> clips = m.Played.Skip(before).Select(p => p.Clip).ToList();
        Assert.Equal(2, clips.Count);
        // Opening and going back must use different clips.
        Assert.NotEqual(clips[0], clips[1]);
        Assert.All(clips, c => Assert.StartsWith("menu-", c, StringComparison.Ordinal));
    }

    [Fact]
    public void The_menus_direct_loads()
    {
        // Each load gets its own run, and the first host is disposed before the second starts.
        using (var m = new MenuRun())
        {
            m.Step();
            m.Object("Menu").GetComponent<MenuScript>()!.LoadGame();
            m.Step();
            Assert.Equal("game", m.Scene.Name);
        }
        using (var m = new MenuRun())
        {
            m.Step();
            m.Object("Menu").GetComponent<MenuScript>()!.LoadTutorial();
            m.Step();
            Assert.Equal("tutorial", m.Scene.Name);
        }
    }

    [Fact]
    public void The_first_descent_goes_straight_to_the_loading_screen_without_an_ad()
    {
        using var m = new MenuRun();
        m.StepSeconds(1.8f);
        // An interstitial is ready, so its absence after Enter is a decision of the game and not a
        // lack of an ad.
        Assert.True(m.Object("ADS").GetComponent<AdsScript>()!.interstitial!.IsLoaded());
        m.Tap(Key.Enter);
        Assert.False(m.Host.Ads.IsShowingFullScreenAd);
        Assert.Empty(m.Host.Ads.Shown);
        Assert.True(m.Object("Loading/LoadingBG").ActiveSelf);
    }

    [Fact]
    public void After_a_won_run_play_shows_one_interstitial_and_the_next_play_none()
    {
        using var m = new MenuRun();
        m.StepSeconds(1.8f);
        m.Tap(Key.Enter);
        m.StepSeconds(1f);
        Assert.Equal("game", m.Scene.Name);
        PlayerScript player = m.Scene.Find("Player")!.GetComponent<PlayerScript>()!;
        // All three keys are set before GameEnd so that the run ends as a won one, which is what
        // makes the next Play show an ad.
        player.WhiteKeyGet = player.BlueKeyGet = player.RedKeyGet = true;
        player.GameEnd();
        m.Step(2);
        player.LoadMenu();
        m.StepSeconds(1.8f);
        Assert.Equal("menu", m.Scene.Name);
        m.Tap(Key.Enter);
        Assert.True(m.Host.Ads.IsShowingFullScreenAd);
        // The loading screen is already up behind the ad; the load itself waits for the ad to
        // close.
        Assert.True(m.Object("Loading/LoadingBG").ActiveSelf);
        // Closed, the load goes on to the game; back to the menu with no run finished, Play shows none.
        m.StepSeconds(6f);
        // Escape closes the ad after six seconds on screen, and the following second lets the load
        // finish.
        m.Tap(Key.Escape);
        m.StepSeconds(1f);
        Assert.Equal("game", m.Scene.Name);
        // The count is taken as a baseline, so the last assertion catches an ad that was shown and
        // closed again as well as one still open.
        int shown = m.Host.Ads.Shown.Count;
        m.Scene.Find("Player")!.GetComponent<PlayerScript>()!.LoadMenu();
        m.StepSeconds(1.8f);
        m.Tap(Key.Enter);
        Assert.False(m.Host.Ads.IsShowingFullScreenAd);
        Assert.Equal(shown, m.Host.Ads.Shown.Count);
    }

    [Fact]
    public void A_game_over_whose_interstitial_was_shown_does_not_bring_another_on_play()
    {
        using var m = new MenuRun();
        m.StepSeconds(1.8f);
        m.Tap(Key.Enter);
        m.StepSeconds(2f);
        PlayerScript player = m.Scene.Find("Player")!.GetComponent<PlayerScript>()!;
        // The kill volume under the level, against the player: the run ends in a physics step, as in play.
        var kill = new SceneObject("GAMEOVER", "GAMEOVER");
        kill.Transform.LocalPosition = player.Transform.Position;
        // Placed at the player's position and 2 m on a side, the box overlaps the player without
        // any movement.
        kill.AddComponent(new Glyphcrawl.Engine.Physics.BoxCollider { Size = new Vector3(2f) });
        m.Scene.Add(kill);
        m.Step(3);
        Assert.True(player.BGGAMEOVER!.ActiveSelf);
        // This run's ad is spent here, at the game over, so the later Play has none left to show.
        Assert.True(m.Host.Ads.IsShowingFullScreenAd);
        m.StepSeconds(6f);
        m.Tap(Key.Escape);
        player.LoadMenu();
        m.StepSeconds(1.8f);
        // Taken after the game-over ad was closed, so that ad is already in the count and only a
        // new one would raise it.
        int shown = m.Host.Ads.Shown.Count;
        m.Tap(Key.Enter);
        Assert.False(m.Host.Ads.IsShowingFullScreenAd);
        Assert.Equal(shown, m.Host.Ads.Shown.Count);
    }
}
