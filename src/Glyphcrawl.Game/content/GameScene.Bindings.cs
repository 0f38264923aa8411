using System.Numerics;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// Controls for the operations that nothing in the code calls: the trader's sounds (his greeting when
/// the shop opens and a thank-you for each purchase, his voice when clicked), a new run from the pause
/// panel, and with <c>--dev</c> the developer panel with what would be cheating in play.
/// </summary>
public static partial class GameScene
{
    private static void BuildBindings(Scene scene, GameConfig config, PlayerScript refs, SceneObject shop)
    {
        shop.AddComponent(new ShopGreeting { Player = refs });
        if (scene.Roots.FirstOrDefault(r => r.Name == "PausePanel") is SceneObject pause)
        {
            AddToPanel(pause, "NewRun", "New run", "Новый забег", () => refs.RestartGame());
        }
        if (config.DevTools)
        {
            DevPanel.Build(scene, refs);
        }
    }

    /// <summary>The trader with his own voice: a sound list and source of his own, played when he is clicked.</summary>
    private static SceneObject WithVoice(SceneObject trader)
    {
        AudioSource source = trader.AddComponent(new AudioSource { Volume = 0.8f });
        SoundEditor voice = trader.AddComponent(new SoundEditor { Sounds = GameSounds.List("trader"), m_AudioSource = source });
        trader.AddComponent(new TraderVoice { Voice = voice });
        return trader;
    }

    /// <summary>
    /// A button at the foot of a panel, below whatever the panel holds already, with its caption in
    /// English and Russian; the panel's backing grows to take it in.
    /// </summary>
    private static SceneObject AddToPanel(SceneObject panel, string name, string english, string russian, Action onClick)
    {
        float bottom = 0f;
        float order = 0;
        foreach (SceneObject child in panel.Children)
        {
            if (child.GetComponent<Widget>() is Widget w)
            {
                bottom = MathF.Max(bottom, w.Position.Y + w.Size.Y);
                order = MathF.Max(order, w.Order);
            }
        }
        ImageWidget? back = panel.GetComponent<ImageWidget>();
        float left = back != null ? back.Position.X + back.Size.X * 0.2f : 0.38f;
        float width = back != null ? back.Size.X * 0.6f : 0.24f;
        var at = new Vector2(left, bottom + 0.02f);
        var size = new Vector2(width, 0.07f);
        SceneObject button = ButtonObject(panel, name, string.Empty, at, size, onClick, order: (int)order);
        SceneObject en = Label(button, name + "Caption", english, at, size, 0.035f, Color.White, TextAlign.Center, order: (int)order + 1);
        SceneObject ru = Label(button, name + "Caption" + ObjectNames.RussianSuffix, russian, at, size, 0.035f, Color.White, TextAlign.Center, order: (int)order + 1);
        ru.SetActive(false);
        button.AddComponent(new CaptionPair { English = en, Russian = ru });
        if (back != null)
        {
            back.Size = back.Size with { Y = MathF.Max(back.Size.Y, at.Y + size.Y + 0.03f - back.Position.Y) };
        }
        return button;
    }
}
