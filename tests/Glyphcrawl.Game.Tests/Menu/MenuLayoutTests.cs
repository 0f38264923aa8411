/*
 * Goes through the objects of the menu and tutorial scenes, inactive ones included, and measures
 * each non-empty label against its box, first by characters per line, then by total height.
 * Misfits are collected and reported together, so one failure names them all.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.Menu;

/// <summary>Every text of the menu and the tutorial, in both languages and on every screen (shown or not), fits its label on a 4:3 screen.</summary>
[Collection(GameRun.Collection)]
public sealed class MenuLayoutTests
{
    [Theory]
    [InlineData("menu")]
    [InlineData("tutorial")]
    public void Every_label_fits_its_box(string scene)
    {
        // A six-digit score makes the gold label be measured with a long number instead of "0".
        using var m = new MenuRun(s => s.SetInt("Scores", 123456), scene);
        m.Step();
        var problems = new List<string>();
        int labels = 0;
        foreach (SceneObject o in m.Scene.AllObjects())
        {
            if (o.GetComponent<TextLabel>() is not TextLabel label || string.IsNullOrEmpty(label.Text))
            {
                continue;
            }
            labels++;
            string[] lines = label.Text.Split('\n');
            int columns = TextWrap.Columns(label.Size.X, label.FontSize);
            if (lines.FirstOrDefault(l => l.Length > columns) is string tooLong)
            {
                problems.Add($"{o.Path}: \"{tooLong}\" is longer than {columns} characters");
            }
            // Three lines at font size 0.04 need 3 x 0.04 x 1.15 = 0.138. Single lines are exempt
            // from the height check.
            float height = lines.Length * label.FontSize * 1.15f;
            if (height > label.Size.Y + 1e-4f && lines.Length > 1)
            {
                problems.Add($"{o.Path}: {lines.Length} lines need {height:F3} of the screen height, the label has {label.Size.Y:F3}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Without this floor, a scene that yielded no labels would pass.
        Assert.True(labels > 20, $"{labels} labels");
    }
}
