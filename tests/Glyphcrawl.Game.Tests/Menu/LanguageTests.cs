/*
 * Checks how the ENG and RUS settings decide which label of an English and Russian pair is active,
 * in the menu and in the running game. The two settings act as separate flags, so both variants or
 * neither can show. A stored choice is written through the run's callback and read when a screen
 * starts; after that a screen changes through its own switch, while the buttons on the options
 * screen reach several screens and the player's HUD together.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Settings;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.Menu;

/// <summary>English and Russian: the keys, the screens that follow them, and the switches.</summary>
[Collection(GameRun.Collection)]
public sealed class LanguageTests
{
    /// <summary>
    /// Looks the component up afresh on the "Localization" root at each call, so after a restart it
    /// gives the one in the scene now running. First throws when there is no such root.
    /// </summary>
    private static T Screen<T>(Scene scene)
        where T : Behaviour => scene.Roots.First(r => r.Name == "Localization").GetComponent<T>()!;

    /// <summary>
    /// Null leaves a key unwritten, which is a different case from 0: a missing key gets its
    /// default at start, a stored 0 stays off.
    /// </summary>
    private static void Language(SettingsStore s, int? eng, int? rus)
    {
        if (eng is int e)
        {
            s.SetInt("ENG", e);
        }
        if (rus is int r)
        {
            s.SetInt("RUS", r);
        }
    }

    /// <summary>
    /// With nothing stored, English is chosen and both keys are written. A missing RUS becomes 0.
    /// The rows 1/1 and 0/0 are kept as they are, so the start fills gaps but does not force the
    /// keys to exclude each other.
    /// </summary>
    public static TheoryData<int?, int?, bool, bool, int, int> Stores => new()
    {
        // ENG, RUS stored  -> English shown, Russian shown, ENG and RUS stored afterwards
        { null, null, true, false, 1, 0 },
        { 1, null, true, false, 1, 0 },
        { 0, 1, false, true, 0, 1 },
        { 1, 0, true, false, 1, 0 },
        { 1, 1, true, true, 1, 1 },
        { 0, 0, false, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_screen_starts_with_each_variant_following_its_own_key(int? eng, int? rus, bool english, bool russian, int engAfter, int rusAfter)
    {
        using var m = new MenuRun(s => Language(s, eng, rus));
        m.Step();
        Assert.Equal(english, m.Object("Options/TITLE").ActiveSelf);
        Assert.Equal(russian, m.Object("Options/TITLERUS").ActiveSelf);
        Assert.Equal(english, m.Object("MainMenu/Play/PlayCaption").ActiveSelf);
        Assert.Equal(russian, m.Object("MainMenu/Play/PlayCaptionRUS").ActiveSelf);
        // The fallback of -1 tells a key that was never stored from one stored as 0.
        Assert.Equal(engAfter, m.Host.Settings.GetInt("ENG", -1));
        Assert.Equal(rusAfter, m.Host.Settings.GetInt("RUS", -1));
    }

    [Fact]
    public void Russian_chosen_in_the_game_shows_on_every_screen_and_in_the_hud_after_a_restart()
    {
        using var run = new GameRun();
        Screen<OptionsScript>(run.Scene).RUStext();
        Assert.Equal(0, run.Host.Settings.GetInt("ENG"));
        Assert.Equal(1, run.Host.Settings.GetInt("RUS"));
        // A screen that is already up does not follow another's switch until it runs its own.
        Assert.True(Screen<TraderLoc>(run.Scene).Title!.ActiveSelf);

        run.Player.RestartGame();
        run.Step(2);
        // The screens are fetched again after the restart and two frames; references taken earlier
        // would not show what the new start made of the stored keys.
        OptionsScript options = Screen<OptionsScript>(run.Scene);
        TraderLoc shop = Screen<TraderLoc>(run.Scene);
        LocalizationTrader wares = Screen<LocalizationTrader>(run.Scene);
        Assert.True(options.GOtitleRUS!.ActiveSelf);
        Assert.False(options.GOtitle!.ActiveSelf);
        Assert.True(options.TITLERUS!.ActiveSelf);
        Assert.True(shop.TitleRUS!.ActiveSelf);
        Assert.False(shop.Title!.ActiveSelf);
        Assert.True(wares.BackRUS!.ActiveSelf);
        Assert.False(wares.Back!.ActiveSelf);
        PlayerScript p = run.Player;
        Assert.True(p.LivesTextRUSGO!.ActiveSelf && p.ScoresTextRUSGO!.ActiveSelf && p.WeaponLiveRUSGO!.ActiveSelf);
        // Joined with "or" under Assert.False, this passes only when all three English labels are
        // inactive.
        Assert.False(p.LivesTextGO!.ActiveSelf || p.ScoresTextGO!.ActiveSelf || p.WeaponLiveGO!.ActiveSelf);
        Assert.True(p.GameStartInfoRUS!.ActiveSelf);
        Assert.False(p.GameStartInfo!.ActiveSelf);
    }

    [Fact]
    public void English_on_the_shops_screens_shows_their_english_labels()
    {
        using var run = new GameRun(s => Language(s, 0, 1));
        TraderLoc shop = Screen<TraderLoc>(run.Scene);
        LocalizationTrader wares = Screen<LocalizationTrader>(run.Scene);
        // The stored 0/1 has put the shop in Russian, so the switch below has something to change.
        Assert.True(shop.SPEED_SESSIONRUS!.ActiveSelf);
        shop.ENGtext();
        Assert.True(shop.SPEED_SESSION!.ActiveSelf);
        Assert.False(shop.SPEED_SESSIONRUS.ActiveSelf);
        // The wares screen needs its own call, since the shop's ENGtext is not relied on to reach
        // it.
        wares.ENGtext();
        Assert.True(wares.GravityInfo!.ActiveSelf);
        Assert.True(wares.Backb!.ActiveSelf);
        Assert.False(wares.GravityInfoRUS!.ActiveSelf);
        Assert.False(wares.BackbRUS!.ActiveSelf);
    }

    [Fact]
    public void The_players_switches_run_crosswise_to_their_names()
    {
        using var run = new GameRun();
        PlayerScript p = run.Player;
        // ENGlanguage turns the Russian HUD labels on and stores ENG 0 and RUS 1; RUSlanguage does
        // the reverse. Anything wired to these two must be chosen by effect, not by name.
        p.ENGlanguage();
        Assert.True(p.LivesTextRUSGO!.ActiveSelf && p.ScoresTextRUSGO!.ActiveSelf && p.WeaponLiveRUSGO!.ActiveSelf);
        Assert.False(p.LivesTextGO!.ActiveSelf || p.ScoresTextGO!.ActiveSelf || p.WeaponLiveGO!.ActiveSelf);
        Assert.Equal((0, 1), (run.Host.Settings.GetInt("ENG"), run.Host.Settings.GetInt("RUS")));
        p.RUSlanguage();
        Assert.True(p.LivesTextGO.ActiveSelf && p.ScoresTextGO.ActiveSelf && p.WeaponLiveGO.ActiveSelf);
        Assert.False(p.LivesTextRUSGO.ActiveSelf);
        Assert.Equal((1, 0), (run.Host.Settings.GetInt("ENG"), run.Host.Settings.GetInt("RUS")));
    }

    [Fact]
    public void The_options_language_buttons_switch_every_screen_of_the_game_at_once()
    {
        using var run = new GameRun();
        SceneObject options = run.Scene.Roots.First(r => r.Name == "Options");
        // The click goes through the button itself, so its wiring is tested too. One click must
        // reach the options, both trader screens, the HUD and the pause panel with no restart and
        // no frame in between.
        options.FindChild("Russian")!.GetComponent<Glyphcrawl.Engine.UI.Button>()!.Click();
        Assert.True(Screen<OptionsScript>(run.Scene).GOrestartRUS!.ActiveSelf);
        Assert.True(Screen<TraderLoc>(run.Scene).Chest_buyRUS!.ActiveSelf);
        Assert.True(Screen<LocalizationTrader>(run.Scene).ChestInfoRUS!.ActiveSelf);
        Assert.True(run.Player.LivesTextRUSGO!.ActiveSelf);
        Assert.True(run.Scene.Roots.First(r => r.Name == "PausePanel").FindChild("TitleRUS")!.ActiveSelf);

        options.FindChild("English")!.GetComponent<Glyphcrawl.Engine.UI.Button>()!.Click();
        Assert.True(Screen<OptionsScript>(run.Scene).GOrestart!.ActiveSelf);
        Assert.True(run.Player.LivesTextGO!.ActiveSelf);
        Assert.Equal((1, 0), (run.Host.Settings.GetInt("ENG"), run.Host.Settings.GetInt("RUS")));
    }
}
