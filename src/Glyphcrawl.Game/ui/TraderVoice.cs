using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The trader's cue on the shop panel: the player's trader sound when the panel opens (at most once
/// every few seconds, so that brushing along the counter does not chatter) and again for every ware
/// paid for while it is up.
/// </summary>
public sealed class ShopGreeting : Behaviour
{
    /// <summary>Seconds of game time before the panel's opening greets again.</summary>
    public const float GreetEvery = 5f;

    public PlayerScript? Player;

    private float _lastGreeting = float.NegativeInfinity;
    private int _purse;

    protected override void OnActivated()
    {
        if (Player == null)
        {
            return;
        }
        _purse = Player.ScoresWin;
        if (Time.Time - _lastGreeting >= GreetEvery)
        {
            _lastGreeting = Time.Time;
            Player.PlayTRADERAudio();
        }
    }

    protected override void OnFrame()
    {
        if (Player == null)
        {
            return;
        }
        if (Player.ScoresWin < _purse)
        {
            Player.PlayTRADERAudio();
        }
        _purse = Player.ScoresWin;
    }
}

/// <summary>A click on the trader: he answers with his own sounds, from where he stands.</summary>
public sealed class TraderVoice : Behaviour
{
    public SoundEditor? Voice;

    protected override void OnPress() => Voice?.PlayAudio();
}
