using System.Globalization;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The trader's shop panel: wares the purse cannot pay for are drawn dimmed, their prices still shown,
/// and a click on one says what it costs and what the purse holds.
/// </summary>
public sealed class ShopPanel : Behaviour
{
    public const float MessageSeconds = 3f;

    public PlayerScript? Player;
    public TextLabel? Message;

    /// <summary>The ware buttons with their prices.</summary>
    public (Button Button, int Price)[] Wares = Array.Empty<(Button, int)>();

    private static readonly Color Affordable = Color.White;
    private static readonly Color TooDear = new(0.55f, 0.55f, 0.6f, 1f);
    private float _messageLeft;

    /// <summary>Tells the player that <paramref name="ware"/> costs more than his purse holds.</summary>
    public void Refuse(string ware, int price, int balance)
    {
        if (Message == null)
        {
            return;
        }
        string text = string.Create(CultureInfo.InvariantCulture, $"Not enough in your purse: {ware} costs {price}, you have {balance}.");
        Message.Text = TextWrap.Wrap(text, TextWrap.Columns(Message.Size.X, Message.FontSize));
        _messageLeft = MessageSeconds;
    }

    protected override void OnFrame()
    {
        int balance = Player?.ScoresWin ?? 0;
        foreach ((Button button, int price) in Wares)
        {
            button.TextColor = balance >= price ? Affordable : TooDear;
        }
        if (_messageLeft > 0)
        {
            // Unscaled: the shop is used while the game runs, but a pause must not keep the message up forever.
            _messageLeft -= Time.UnscaledDeltaTime;
            if (_messageLeft <= 0 && Message != null)
            {
                Message.Text = string.Empty;
            }
        }
    }
}
