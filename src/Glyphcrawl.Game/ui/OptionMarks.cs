using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Shows which choice of each option row is in force: the button whose test holds (read from the stored
/// settings every frame, so it follows every way a choice is made) takes the chosen colour.
/// </summary>
public sealed class OptionMarks : Behaviour
{
    public Color Normal = new(0.12f, 0.13f, 0.2f, 0.92f);
    public Color Chosen = new(0.16f, 0.34f, 0.2f, 0.95f);

    public List<(Button Button, Func<bool> IsChosen)> Marks = new();

    protected override void OnFrame()
    {
        foreach ((Button button, Func<bool> chosen) in Marks)
        {
            button.Color = chosen() ? Chosen : Normal;
        }
    }
}
