using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The HUD's key line, in English and in Russian: which of the three keys are still to be found, and
/// once all three are held, that the exit is open. The language keys choose the caption as they do
/// for the HUD's other captions ("RUS" stored: by "ENG" and "RUS"; else English). Every text is made
/// once; a frame only compares the player's three key flags and the two keys.
/// </summary>
public sealed class KeyStatus : Behaviour
{
    public static readonly Color Missing = new(0.75f, 0.85f, 1f);
    public static readonly Color Open = new(0.45f, 1f, 0.55f);

    public PlayerScript? Player;

    /// <summary>The English caption ("KeysInfo") and its Russian twin ("KeysInfoRUS").</summary>
    public TextLabel? English;
    public TextLabel? Russian;

    private static readonly string[] EnglishTexts = Texts("Keys to find: ", new[] { "white", "blue", "red" }, "All three keys: the exit is open");
    private static readonly string[] RussianTexts = Texts("Найдите ключи: ", new[] { "белый", "синий", "красный" }, "Все три ключа у вас: выход открыт");

    private int _state = -1;
    private int _language = -1;

    /// <summary>The caption for a set of held keys (bit 0 white, bit 1 blue, bit 2 red).</summary>
    public static string TextFor(int held, bool russian) => (russian ? RussianTexts : EnglishTexts)[held & 7];

    protected override void OnStart() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (Player == null)
        {
            return;
        }
        int state = (Player.WhiteKeyGet ? 1 : 0) | (Player.BlueKeyGet ? 2 : 0) | (Player.RedKeyGet ? 4 : 0);
        if (state != _state)
        {
            _state = state;
            Color color = state == 7 ? Open : Missing;
            if (English != null)
            {
                English.Text = TextFor(state, russian: false);
                English.Color = color;
            }
            if (Russian != null)
            {
                Russian.Text = TextFor(state, russian: true);
                Russian.Color = color;
            }
        }
        int language = Language();
        if (language != _language)
        {
            _language = language;
            English?.SceneObject.SetActive((language & 1) != 0);
            Russian?.SceneObject.SetActive((language & 2) != 0);
        }
    }

    /// <summary>Bit 0: English shown, bit 1: Russian shown.</summary>
    private int Language() => (CaptionLanguage.English(Settings) ? 1 : 0) | (CaptionLanguage.Russian(Settings) ? 2 : 0);

    private static string[] Texts(string lead, string[] names, string allHeld)
    {
        var texts = new string[8];
        for (int held = 0; held < 7; held++)
        {
            var missing = new List<string>();
            for (int k = 0; k < 3; k++)
            {
                if ((held & (1 << k)) == 0)
                {
                    missing.Add(names[k]);
                }
            }
            texts[held] = lead + string.Join(", ", missing);
        }
        texts[7] = allHeld;
        return texts;
    }
}
