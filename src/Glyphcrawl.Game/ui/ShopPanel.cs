using System.Globalization;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The trader's shop panel: wares the purse cannot pay for are drawn dimmed, their prices still shown,
/// and a click on one says, in the player's language, what it costs and what the purse holds.
/// </summary>
public sealed class ShopPanel : Behaviour
{
    public const float MessageSeconds = 3f;

    public PlayerScript? Player;
    public TextLabel? Message;

    /// <summary>The ware buttons with their prices.</summary>
    public (Button Button, int Price)[] Wares = Array.Empty<(Button, int)>();

    private static readonly Color Affordable = Color.White;
    private static readonly Color TooDear = new(0.5f, 0.5f, 0.55f, 1f);
    private TextLabel[][] _captions = Array.Empty<TextLabel[]>();
    private float _messageLeft;

    /// <summary>The wares' names in the refusal, English and Russian.</summary>
    private static string WareName(string ware, bool russian) => (ware, russian) switch
    {
        ("apple", false) => "an apple",
        ("apple", true) => "яблоко",
        ("speed", false) => "the speed potion",
        ("speed", true) => "зелье скорости",
        ("gravity", false) => "the feather",
        ("gravity", true) => "перо",
        ("immortal", false) => "the immortality potion",
        ("immortal", true) => "зелье бессмертия",
        (_, false) => "the treasure chest",
        _ => "сундук с сокровищем",
    };

    /// <summary>Tells the player that <paramref name="ware"/> ("apple", "speed", ...) costs more than his purse holds.</summary>
    public void Refuse(string ware, int price, int balance)
    {
        if (Message == null)
        {
            return;
        }
        bool russian = Settings.GetInt(SettingsKeys.RUS, 0) == 1;
        string text = russian
            ? string.Create(CultureInfo.InvariantCulture, $"Не хватает в кошельке: {WareName(ware, true)} стоит {price}, у вас {balance}.")
            : string.Create(CultureInfo.InvariantCulture, $"Not enough in your purse: {WareName(ware, false)} costs {price}, you have {balance}.");
        Message.Text = TextWrap.Wrap(text, TextWrap.Columns(Message.Size.X, Message.FontSize));
        _messageLeft = MessageSeconds;
    }

    protected override void OnStart()
    {
        // The captions the buttons carry (one per language), found once.
        _captions = new TextLabel[Wares.Length][];
        for (int i = 0; i < Wares.Length; i++)
        {
            _captions[i] = Wares[i].Button.SceneObject.GetComponentsInChildren<TextLabel>(includeInactive: true).ToArray();
        }
    }

    protected override void OnFrame()
    {
        int balance = Player?.ScoresWin ?? 0;
        for (int i = 0; i < Wares.Length; i++)
        {
            Color c = balance >= Wares[i].Price ? Affordable : TooDear;
            Wares[i].Button.TextColor = c;
            foreach (TextLabel caption in _captions[i])
            {
                caption.Color = c;
            }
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
