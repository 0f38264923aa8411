/*
 * Copies the stored score, or 0 if none is stored, into Scores and the label at start; later
 * changes to the store are not followed.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.UI;

/// <summary>Shows the spendable score on the menu.</summary>
public sealed class StartButton : Behaviour
{
    public TextLabel? TextButton;
    public int Scores;

    protected override void OnStart()
    {
        Scores = Settings.GetInt(SettingsKeys.Scores, 0);
        if (TextButton != null)
        {
            TextButton.Text = Scores.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
