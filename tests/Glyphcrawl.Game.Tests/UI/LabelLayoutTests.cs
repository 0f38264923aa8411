using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.UI;

[Collection(GameRun.Collection)]
public sealed class LabelLayoutTests
{
    [Theory]
    [InlineData("a few words", 40, "a few words")]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    [InlineData("a verylongword here", 6, "a\nverylo\nngword\nhere")]
    [InlineData("first\nsecond line here", 11, "first\nsecond line\nhere")]
    public void Wrapping_breaks_between_words_and_splits_only_words_too_long_for_a_line(string text, int columns, string expected) =>
        Assert.Equal(expected, TextWrap.Wrap(text, columns));

    /// <summary>
    /// Every text of the game scene, shown or not (HUD, info panels in both languages, screens, shop),
    /// fits its label on a 4:3 screen: no line runs past the label's right edge, and a text of several lines ends above its bottom.
    /// </summary>
    [Fact]
    public void Every_label_of_the_game_scene_fits_its_box()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 123456));
        run.Player.AddScore();
        var problems = new List<string>();
        int panels = 0;
        foreach (SceneObject o in run.Scene.AllObjects())
        {
            if (o.GetComponent<TextLabel>() is not TextLabel label || string.IsNullOrEmpty(label.Text))
            {
                continue;
            }
            string[] lines = label.Text.Split('\n');
            panels += lines.Length > 1 ? 1 : 0;
            int columns = TextWrap.Columns(label.Size.X, label.FontSize);
            string? tooLong = lines.FirstOrDefault(l => l.Length > columns);
            if (tooLong != null)
            {
                problems.Add($"{o.Name}: \"{tooLong}\" is longer than {columns} characters");
            }
            float height = lines.Length * label.FontSize * 1.15f;
            if (lines.Length > 1 && height > label.Size.Y + 1e-4f)
            {
                problems.Add($"{o.Name}: {lines.Length} lines need {height:F3} of the screen height, the label has {label.Size.Y:F3}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The long texts (the opening panel and two potion panels, in each language) are on several lines.
        Assert.True(panels >= 4, $"{panels} labels with several lines");
    }
}
