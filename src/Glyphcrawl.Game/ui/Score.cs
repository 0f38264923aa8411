using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// A counter display on the player's object that, on the first frame on which the player has no lives
/// left, adds its counter to the running total stored under "FullScore" (once per scene).
/// </summary>
public sealed class Score : Behaviour
{
    /// <summary>The run counter, one value shared by every counter display.</summary>
    public static int scoreStart;

    public int FullScore;
    public TextLabel? GameScore;
    private bool _isDied;
    private PlayerScript? _player;
    private int _shown = int.MinValue;

    /// <summary>True once the total has been saved in this scene.</summary>
    public bool Saved => _isDied;

    protected override void OnStart()
    {
        GameScore = GetComponent<TextLabel>();
        scoreStart = 0;
        FullScore = Settings.GetInt(SettingsKeys.FullScore, 0);
        _player = GetComponent<PlayerScript>();
    }

    protected override void OnFrame()
    {
        if (GameScore != null && _shown != scoreStart)
        {
            // Written only when it changes: no text is built on an ordinary frame.
            _shown = scoreStart;
            GameScore.Text = scoreStart.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (!_isDied && _player != null && _player.Lives <= 0)
        {
            FullScore += scoreStart;
            Settings.SetInt(SettingsKeys.FullScore, FullScore);
            _isDied = true;
        }
    }
}
