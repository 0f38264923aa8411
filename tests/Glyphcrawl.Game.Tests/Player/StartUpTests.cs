/*
 * Checks the state the game scene starts in for a given settings store, and the handlers that
 * change those settings later. GameRun fills the store before the scene loads and runs one frame
 * before it returns, so the tests read a scene that has already started. Some then call
 * PlayerScript's handlers directly and compare what is shown with what is stored. Key names are
 * written out as the game spells them, odd spellings included, and must match exactly to have an
 * effect.
 */
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Game.Tests.Player;

[Collection(GameRun.Collection)]
public sealed class StartUpTests
{
    [Fact]
    public void First_launch_with_an_empty_store_applies_every_default()
    {
        // The starting lives are drawn from the engine's seed, so one run can't show their range.
        // The values from 24 seeds are gathered and compared as a set.
        var lives = new HashSet<int>();
        for (int seed = 1; seed <= 24; seed++)
        {
            // The run is disposed at the end of each turn, so no two of these hosts are alive
            // together.
            using var run = new GameRun(seed: seed);
            lives.Add(run.Player.Lives);
            Assert.InRange(run.Player.Attack, 1, 19);
            Assert.False(run.Player.armed);
        }
        // Subset allows no value outside 3 to 6, and Superset below demands that all four turned
        // up. Together they ask for exactly this set.
        Assert.Subset(new HashSet<int> { 3, 4, 5, 6 }, lives);
        Assert.Superset(new HashSet<int> { 3, 4, 5, 6 }, lives);

        using var first = new GameRun();
        var p = first.Player;
        var store = first.Host.Settings;
        // The fallback of -1 tells a stored 0 from a missing key, so these lines prove that the
        // defaults were written to the store and not just assumed.
        Assert.Equal(1, store.GetInt("Joystick", -1));
        Assert.Equal(0, store.GetInt("Touch", -1));
        Assert.Equal(0, store.GetInt("Mixed", -1));
        Assert.True(p.Joystick!.ActiveSelf);
        Assert.False(p.Touch!.ActiveSelf);
        Assert.False(p.Mixed!.ActiveSelf);
        Assert.Equal(7f, p.fpc!.LookSensitivityX);
        Assert.Equal(7f, p.fpc.LookSensitivityY);
        Assert.Equal(2, first.Host.QualityLevel);
        Assert.True(p.Effects!.ActiveSelf);
        Assert.False(p.PostProcess!.ActiveSelf);
        Assert.True(p.ADS!.GetComponent<AdsScript>()!.Enabled);
        var cam = p.Camera!.SceneObject;
        // Four components can draw the picture as characters, and with nothing stored only
        // ASCIIRendering is on.
        Assert.True(cam.GetComponent<ASCIIRendering>()!.Enabled);
        Assert.False(cam.GetComponent<ASCII>()!.Enabled);
        Assert.False(cam.GetComponent<ASCIIShaderMovie>()!.Enabled);
        Assert.False(cam.GetComponent<AsciiArtFx>()!.Enabled);
        Assert.True(p.LivesTextGO!.ActiveSelf);
        Assert.True(p.ScoresTextGO!.ActiveSelf);
        Assert.True(p.WeaponLiveGO!.ActiveSelf);
        Assert.False(p.LivesTextRUSGO!.ActiveSelf);
        Assert.False(p.ScoresTextRUSGO!.ActiveSelf);
        Assert.False(p.WeaponLiveRUSGO!.ActiveSelf);
        // The scene's language screens start first and store English, so the opening panel shows in English.
        Assert.True(p.GameStartInfo!.ActiveSelf);
        Assert.False(p.GameStartInfoRUS!.ActiveSelf);
        Assert.Equal(0, p.ScoresWin);
        Assert.Equal(1f, first.Host.Clock.TimeScale);
        Assert.Equal(p.Lives.ToString(), p.LivesText!.Text);
        Assert.Equal("0", p.ScoresText!.Text);
        Assert.Equal(string.Empty, p.WeaponLive!.Text);
        Assert.NotNull(first.Scene.Find("Level(Clone)"));
        // The script must hold the very body that sits on the player object, not an equal one.
        Assert.Same(first.PlayerObject.GetComponent<Rigidbody>(), p.Rigidbody);
        Assert.Equal(1, store.GetInt("ENG", -1));
        Assert.Equal(0, store.GetInt("RUS", -1));

        // With neither language key stored when the opening sequence starts, no opening panel shows.
        p.GameStartInfo.SetActive(false);
        // The panel was hidden just above, so if one is showing after the sequence starts again,
        // this second start has opened it.
        store.DeleteKey("ENG");
        store.DeleteKey("RUS");
        p.StartSequence(p.StartGameCoroutine());
        Assert.False(p.GameStartInfo.ActiveSelf);
        Assert.False(p.GameStartInfoRUS.ActiveSelf);
    }

    [Fact]
    public void Russian_store_shows_Russian_captions_and_the_Russian_opening_panel_for_ten_seconds()
    {
        using var run = new GameRun(s =>
        {
            s.SetInt("ENG", 0);
            s.SetInt("RUS", 1);
            // The stored score comes back in ScoresWin, which is 0 when the store is empty.
            s.SetInt("Scores", 640);
        });
        var p = run.Player;
        Assert.False(p.LivesTextGO!.ActiveSelf);
        Assert.True(p.LivesTextRUSGO!.ActiveSelf);
        Assert.True(p.ScoresTextRUSGO!.ActiveSelf);
        Assert.True(p.WeaponLiveRUSGO!.ActiveSelf);
        Assert.True(p.GameStartInfoRUS!.ActiveSelf);
        Assert.False(p.GameStartInfo!.ActiveSelf);
        Assert.Equal(640, p.ScoresWin);

        // The panel's ten seconds are bracketed: still open after 9.9, closed after 10.1.
        run.StepSeconds(9.9f);
        Assert.True(p.GameStartInfoRUS.ActiveSelf);
        run.StepSeconds(0.2f);
        Assert.False(p.GameStartInfoRUS.ActiveSelf);
    }

    [Theory]
    [InlineData(null, null, null, null, "ASCIIRendering")]
    [InlineData(null, null, null, 1, "AsciiArtFx")]
    [InlineData(1, 0, 0, 0, "ASCII")]
    [InlineData(0, 0, 1, 0, "ASCIIShaderMovie")]
    [InlineData(0, 1, 0, 0, "ASCIIRendering")]
    public void Stored_character_pass_is_the_only_one_enabled(int? newKey, int? oldKey, int? movieKey, int? fxKey, string expected)
    {
        using var run = new GameRun(s =>
        {
            // The pairs tie the theory's columns to their keys, so their order must follow the
            // parameters. The rows set at most one key to 1, and that key decides the pass.
            foreach ((string key, int? value) in new[] { ("NEWshaderPref", newKey), ("OLDshaderPref", oldKey), ("dravmokshaderPref", movieKey), ("brondavellshaderPref", fxKey) })
            {
                // A null leaves the key out of the store altogether, which is a different case
                // from a stored 0: the first row has no keys at all and falls back to
                // ASCIIRendering.
                if (value is int v)
                {
                    s.SetInt(key, v);
                }
            }
        });
        var cam = run.Player.Camera!.SceneObject;
        var enabled = new (string Name, bool On)[]
        {
            ("ASCII", cam.GetComponent<ASCII>()!.Enabled),
            ("ASCIIRendering", cam.GetComponent<ASCIIRendering>()!.Enabled),
            ("ASCIIShaderMovie", cam.GetComponent<ASCIIShaderMovie>()!.Enabled),
            ("AsciiArtFx", cam.GetComponent<AsciiArtFx>()!.Enabled),
        }.Where(e => e.On).Select(e => e.Name);
        // The names of the enabled passes are compared with a list of one, so both no pass and a
        // second pass would fail.
        Assert.Equal(new[] { expected }, enabled);
    }

    [Fact]
    public void Stored_settings_are_applied_and_odd_values_used_unchanged()
    {
        using var run = new GameRun(s =>
        {
            // The values differ from the defaults of a first launch (sensitivity 7, quality 2,
            // joystick on), so a setting that was ignored would show. One number serves both look
            // axes.
            s.SetInt("Sensivity", 5);
            s.SetInt("Quality", 4);
            s.SetInt("Effects", 0);
            s.SetInt("PostProcess", 1);
            s.SetInt("Joystick", 0);
            s.SetInt("Touch", 0);
            s.SetInt("Mixed", 1);
        });
        var p = run.Player;
        Assert.Equal(5f, p.fpc!.LookSensitivityX);
        Assert.Equal(5f, p.fpc.LookSensitivityY);
        Assert.Equal(4, run.Host.QualityLevel);
        Assert.False(p.Effects!.ActiveSelf);
        Assert.True(p.PostProcess!.ActiveSelf);
        Assert.False(p.Joystick!.ActiveSelf);
        Assert.True(p.Mixed!.ActiveSelf);
    }

    [Fact]
    public void PostProcess_switched_off_leaves_no_key_so_the_next_run_starts_without_it()
    {
        using var run = new GameRun();
        run.Player.PostProcessON();
        Assert.Equal(1, run.Host.Settings.GetInt("PostProcess"));
        run.Player.PostProcessOFF();
        // Switching off deletes the key instead of storing 0. HasKey is asked because GetInt with
        // a fallback of 0 would give the same answer for both.
        Assert.False(run.Host.Settings.HasKey("PostProcess"));
        Assert.False(run.Player.PostProcess!.ActiveSelf);
    }

    [Fact]
    public void AddLives_adds_one_or_two()
    {
        using var run = new GameRun();
        var gains = new HashSet<int>();
        // The gain is random, so it is drawn 60 times: the set must hold both 1 and 2 and nothing
        // else. The label is compared on every turn, as it has to follow the count at once.
        for (int i = 0; i < 60; i++)
        {
            int before = run.Player.Lives;
            run.Player.AddLives();
            gains.Add(run.Player.Lives - before);
            Assert.Equal(run.Player.Lives.ToString(), run.Player.LivesText!.Text);
        }
        Assert.Equal(new HashSet<int> { 1, 2 }, gains);
    }

    [Fact]
    public void Language_handlers_switch_the_captions_and_store_both_keys()
    {
        using var run = new GameRun();
        // Each handler switches away from the language in its name: ENGlanguage brings up the
        // Russian captions and stores ENG 0 and RUS 1, and RUSlanguage goes back to English. The
        // two keys change together, so exactly one of them is 1 afterwards.
        run.Player.ENGlanguage();
        Assert.True(run.Player.LivesTextRUSGO!.ActiveSelf);
        Assert.False(run.Player.LivesTextGO!.ActiveSelf);
        Assert.Equal((0, 1), (run.Host.Settings.GetInt("ENG"), run.Host.Settings.GetInt("RUS")));
        run.Player.RUSlanguage();
        Assert.True(run.Player.LivesTextGO.ActiveSelf);
        Assert.Equal((1, 0), (run.Host.Settings.GetInt("ENG"), run.Host.Settings.GetInt("RUS")));
    }
}
