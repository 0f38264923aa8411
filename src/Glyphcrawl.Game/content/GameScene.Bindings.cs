using System.Numerics;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// Controls for the operations that nothing in the code calls: the trader's sounds (his greeting when
/// the shop opens and a thank-you for each purchase, his voice when clicked), a new run and the menu
/// from the pause panel, and with <c>--dev</c> the developer panel with what would be cheating in play.
/// </summary>
public static partial class GameScene
{
    private static void BuildBindings(Scene scene, GameConfig config, PlayerScript refs, SceneObject shop)
    {
        shop.AddComponent(new ShopGreeting { Player = refs });
        if (scene.Roots.FirstOrDefault(r => r.Name == "PausePanel") is SceneObject pause)
        {
            // The HUD's menu button answers a free pointer only, and play captures the pointer again on
            // resume: the pause panel is where a mouse player finds the way to the menu.
            AddToPanel(pause, "Menu", "Menu", "Меню", () => refs.LoadMenu());
            AddToPanel(pause, "NewRun", "New run", "Новый забег", () => refs.RestartGame());
            CentreOnScreen(pause);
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

    /// <summary>Moves a panel and everything on it up or down so that its backing sits in the middle of the screen, and makes the backing opaque enough to read over what lies under it.</summary>
    private static void CentreOnScreen(SceneObject panel)
    {
        if (panel.GetComponent<ImageWidget>() is not ImageWidget back)
        {
            return;
        }
        back.Color = back.Color with { A = Math.Max(back.Color.A, 0.94f) };
        var shift = new Vector2(0, (1f - back.Size.Y) / 2f - back.Position.Y);
        foreach (Widget w in panel.GetComponentsInChildren<Widget>(includeInactive: true))
        {
            w.Position += shift;
        }
    }

    /// <summary>
    /// A button below the panel's last button, with its caption in English and Russian; what stood below
    /// that button (a hint) moves down to make room, and the panel's backing grows to take it in.
    /// </summary>
    private static SceneObject AddToPanel(SceneObject panel, string name, string english, string russian, Action onClick)
    {
        const float gap = 0.03f;
        const float height = 0.07f;
        Button? last = null;
        int order = 0;
        foreach (SceneObject child in panel.Children)
        {
            if (child.GetComponent<Widget>() is Widget w)
            {
                order = Math.Max(order, w.Order);
            }
            if (child.GetComponent<Button>() is Button b && (last == null || b.Position.Y > last.Position.Y))
            {
                last = b;
            }
        }
        ImageWidget? back = panel.GetComponent<ImageWidget>();
        Vector2 size = last?.Size ?? new Vector2(0.24f, height);
        var at = new Vector2(last?.Position.X ?? 0.38f, (last != null ? last.Position.Y + last.Size.Y : 0.45f) + gap);
        float shift = size.Y + gap;
        foreach (SceneObject child in panel.Children)
        {
            if (child.GetComponent<Widget>() is Widget w && w.Position.Y >= at.Y - gap * 0.5f)
            {
                w.Position += new Vector2(0, shift);
            }
        }
        SceneObject button = ButtonObject(panel, name, string.Empty, at, size, onClick, order: order);
        SceneObject en = Label(button, name + "Caption", english, at, size, 0.035f, Color.White, TextAlign.Center, order: order + 1);
        SceneObject ru = Label(button, name + "Caption" + ObjectNames.RussianSuffix, russian, at, size, 0.035f, Color.White, TextAlign.Center, order: order + 1);
        ru.SetActive(false);
        button.AddComponent(new CaptionPair { English = en, Russian = ru });
        if (back != null)
        {
            back.Size += new Vector2(0, shift);
        }
        return button;
    }
}
