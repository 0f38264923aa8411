/*
 * Checks the line of text that tells the player which keys are still missing. The tests that play
 * a run look up twin labels in the scene, one for each language, change the run by touching keys,
 * switching language or losing, and then read text and visibility. A language switch or a loss is
 * followed by one frame before the labels are read. The last test skips play and asks KeyStatus
 * for its texts directly.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.UI;

[Collection(GameRun.Collection)]
public sealed class KeyStatusTests
{
    /// <summary>A label found whether it shows or not.</summary>
    private static TextLabel Line(GameRun run, string name) => run.Scene.AllObjects().First(o => o.Name == name).GetComponent<TextLabel>()!;

    [Fact]
    public void The_key_line_names_the_missing_keys_as_they_are_found_and_then_says_the_exit_is_open()
    {
        using var run = new GameRun();
        TextLabel line = Line(run, "KeysInfo");
        Assert.True(line.Visible);
        Assert.Equal("Keys to find: white, blue, red", line.Text);

        (string Key, string Expected)[] steps =
        {
            ("KeyBlue", "Keys to find: white, red"),
            ("KeyWhite", "Keys to find: red"),
            ("KeyRed", "All three keys: the exit is open"),
        };
        // The keys are found as blue, white, red while the line lists white, blue, red, so the
        // remaining names must keep the line's order and not the order of finding.
        foreach ((string key, string expected) in steps)
        {
            run.Touch(key);
            Assert.Equal(expected, line.Text);
        }
        Assert.Equal(KeyStatus.Open, line.Color);
        Assert.False(Line(run, "KeysInfoRUS").Visible);
    }

    [Fact]
    public void With_Russian_chosen_the_Russian_twin_shows_and_follows_the_keys_too()
    {
        using var run = new GameRun(s =>
        {
            s.SetInt("ENG", 0);
            s.SetInt("RUS", 1);
        });
        TextLabel russian = Line(run, "KeysInfoRUS");
        Assert.True(russian.Visible);
        Assert.False(Line(run, "KeysInfo").Visible);
        Assert.Equal("Найдите ключи: белый, синий, красный", russian.Text);
        run.Touch("KeyRed");
        // Red is the last name, so the comma before it has to go as well.
        Assert.Equal("Найдите ключи: белый, синий", russian.Text);
    }

    [Fact]
    public void Switching_the_language_during_the_run_switches_the_key_line()
    {
        using var run = new GameRun();
        // Go by the effect here, not the name: ENGlanguage brings up the Russian line, and
        // RUSlanguage brings back the English one.
        run.Player.ENGlanguage();
        run.Step();
        Assert.True(Line(run, "KeysInfoRUS").Visible);
        Assert.False(Line(run, "KeysInfo").Visible);
        run.Player.RUSlanguage();
        run.Step();
        Assert.True(Line(run, "KeysInfo").Visible);
        Assert.False(Line(run, "KeysInfoRUS").Visible);
    }

    [Fact]
    public void The_key_line_goes_with_the_HUD_when_the_run_is_lost()
    {
        using var run = new GameRun();
        run.Player.NoLives();
        run.Step();
        Assert.False(Line(run, "KeysInfo").Visible);
    }

    [Fact]
    public void Every_text_of_the_key_line_fits_its_label_in_both_languages()
    {
        using var run = new GameRun();
        TextLabel line = Line(run, "KeysInfo");
        int columns = TextWrap.Columns(line.Size.X, line.FontSize);
        // Three keys, each held or not, give 2 x 2 x 2 = 8 cases, so 0 to 7 covers them all.
        for (int held = 0; held < 8; held++)
        {
            foreach (bool russian in new[] { false, true })
            {
                string text = KeyStatus.TextFor(held, russian);
                Assert.True(text.Length <= columns, $"\"{text}\" is longer than {columns} characters");
            }
        }
    }
}
