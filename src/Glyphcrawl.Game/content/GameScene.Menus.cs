using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The game scene's options screen (reached from the pause panel), the Russian twins of the pause,
/// game-over, win and shop screens with the behaviours that switch them, the keyboard and gamepad
/// screens over those panels, the desktop meaning of the control schemes and the display mode switch.
/// </summary>
public static partial class GameScene
{

    private static void BuildMenus(Scene scene, PlayerScript refs, SceneObject shop, SceneObject loc)
    {
        MenuScene.BuildCommon(scene);
        var lang = new OptionsScript();
        var shopLang = new TraderLoc();
        var wares = new LocalizationTrader();
        SwitchMode mode = Root(scene, "SwitchMode").AddComponent(new SwitchMode());

        SceneObject pause = RootNamed(scene, "PausePanel");
        SceneObject controls = RootNamed(scene, "ScreenControls");
        ScreenControls screenControls = controls.GetComponent<ScreenControls>()!;
        controls.AddComponent(new DesktopControls { Screen = screenControls });

        SceneObject? options = null;
        SceneObject? help = null;
        KeysScreenScript keys = KeysScreen.Build(scene, lang);
        void English()
        {
            lang.ENGtext();
            shopLang.ENGtext();
            wares.ENGtext();
            // The player's handlers run crosswise: this one selects the English captions.
            refs.RUSlanguage();
        }
        void Russian()
        {
            lang.RUStext();
            shopLang.RUStext();
            wares.RUStext();
            refs.ENGlanguage();
        }
        void CloseOptions()
        {
            options!.SetActive(false);
            pause.SetActive(true);
        }
        options = OptionsScreen.Build(scene, lang, new OptionsScreen.Hooks(refs, English, Russian, mode.Menu, mode.Cardboard, CloseOptions)
        {
            Restart = () => refs.RestartGame(),
            Keys = () => keys.Open(options),
        });
        void CloseHelp()
        {
            help!.SetActive(false);
            pause.SetActive(true);
        }
        help = HelpScreen.Build(scene, lang, new HelpScreen.Hooks(CloseHelp, () => keys.Open(help)));

        screenControls.OptionsPanel = options;
        screenControls.MorePanels.Add(help);
        screenControls.MorePanels.Add(keys.SceneObject);
        BuildPauseLanguage(pause, lang, screenControls, options);
        SceneObject helpButton = AddToPanel(pause, "HelpButton", "How to play", "Как играть", () =>
        {
            pause.SetActive(false);
            help.SetActive(true);
        });
        helpButton.AddComponent(new InteractiveItem());
        BuildEndScreensLanguage(refs, lang);
        BuildShopLanguage(scene, shop, lang, shopLang, wares);
        if (refs.MenuButton != null)
        {
            lang.MorePairs.Add(ButtonCaptions(refs.MenuButton, "Menu", "Меню"));
        }
        BuildReplayLanguage(scene, lang);

        loc.AddComponent(lang);
        loc.AddComponent(shopLang);
        loc.AddComponent(wares);
    }

    /// <summary>The replay bar's fixed texts in Russian too (its camera and panel buttons say theirs themselves).</summary>
    private static void BuildReplayLanguage(Scene scene, OptionsScript lang)
    {
        if (scene.Roots.FirstOrDefault(r => r.Name == "ReplayViewer") is not SceneObject bar)
        {
            return;
        }
        lang.MorePairs.Add(Twin(bar.FindChild("Title")!, "ПОВТОР"));
        lang.MorePairs.Add(ButtonCaptions(bar.FindChild("Restart")!, "Replay", "Сначала"));
        lang.MorePairs.Add(ButtonCaptions(bar.FindChild("Pause")!, "Pause", "Пауза"));
        lang.MorePairs.Add(ButtonCaptions(bar.FindChild("Play")!, "Play", "Пуск"));
        lang.MorePairs.Add(ButtonCaptions(bar.FindChild("Leave")!, "Leave replay", "Выйти"));
        if (bar.FindChild("Keys") is SceneObject keys && keys.GetComponent<TextLabel>() is TextLabel k)
        {
            const string hint = "K/пробел пауза · J/L кадр, держать — прокрутка (Shift: 1 с) · Backspace сначала · V камера · Z/X зум · Q/E/R/T поворот · WASD свободная камера · геймпад: A, LB/RB, Back, Y";
            (SceneObject? en, SceneObject? ru) = Twin(keys, hint);
            ru!.GetComponent<TextLabel>()!.Text = TextWrap.Wrap(hint, TextWrap.Columns(k.Size.X, k.FontSize));
            lang.MorePairs.Add((en, ru));
        }
    }

    /// <summary>The eye camera's object, at the origin of the player's "Main Camera" object.</summary>
    public const string EyeName = "Eye";

    /// <summary>
    /// The player's "Main Camera" object: the eye height and the look's pitch are its; the eye camera sits
    /// at its origin (the flat mode puts eye cameras back there), and the carried objects' guide hangs below it.
    /// </summary>
    private static SceneObject Head(SceneObject player)
    {
        // Tagged as the main camera, so that what looks for it (carrying, walking) turns with the view; the
        // engine's main camera is still the eye's, the scene's one camera.
        var head = new SceneObject(ObjectNames.MainCamera, GameTags.MainCamera);
        head.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        player.AddChild(head);
        if (player.GetComponent<FirstPersonController>() is FirstPersonController fpc)
        {
            fpc.CameraObject = head;
        }
        return head;
    }

    /// <summary>The counter display on the player's object (nothing adds to its counter, so it stays off screen).</summary>
    private static void AddScoreCounter(SceneObject player)
    {
        player.AddComponent(new TextLabel { Enabled = false, Text = "0" });
        player.AddComponent(new Score());
    }

    private static SceneObject RootNamed(Scene scene, string name) =>
        scene.Roots.First(r => r.Name == name);

    private static void BuildPauseLanguage(SceneObject pause, OptionsScript lang, ScreenControls controls, SceneObject options)
    {
        if (pause.GetComponent<ImageWidget>() is ImageWidget back)
        {
            back.Size = back.Size with { Y = 0.5f };
        }
        pause.AddComponent(new WidgetScreen { Order = 45, OnBack = controls.Resume });
        lang.MorePairs.Add(Twin(pause.FindChild("Title")!, "ПАУЗА"));
        lang.MorePairs.Add(ButtonCaptions(pause.FindChild("Resume")!, "Resume", "Продолжить"));
        lang.MorePairs.Add(ButtonCaptions(pause.FindChild("SaveQuit")!, "Save score and quit", "Сохранить очки и выйти"));
        if (pause.FindChild("Hint") is SceneObject hint && hint.GetComponent<TextLabel>() is TextLabel hintLabel)
        {
            // Below the options button, the last of the panel's buttons.
            hintLabel.Position = hintLabel.Position with { Y = 0.73f };
            lang.MorePairs.Add(Twin(hint, "Esc или Start: продолжить"));
        }
        SceneObject optionsButton = ButtonObject(pause, "OptionsButton", string.Empty, new(0.38f, 0.645f), new(0.24f, 0.07f), () =>
        {
            pause.SetActive(false);
            options.SetActive(true);
        }, order: 47);
        lang.MorePairs.Add(ButtonCaptions(optionsButton, "Options", "Настройки"));
        foreach (SceneObject b in new[] { pause.FindChild("Resume")!, pause.FindChild("SaveQuit")!, optionsButton })
        {
            b.AddComponent(new InteractiveItem());
        }
    }

    private static void BuildEndScreensLanguage(PlayerScript refs, OptionsScript lang)
    {
        if (refs.BGGAMEOVER is SceneObject over)
        {
            // Nothing is focused until the player moves the focus: a jump (Space) held as the run ends must not start the next one.
            over.AddComponent(new WidgetScreen { Order = 40, FocusFirstWhenNone = false });
            (lang.GOtitle, lang.GOtitleRUS) = Twin(over.FindChild("Title")!, "КОНЕЦ ИГРЫ");
            lang.MorePairs.Add(Twin(over.FindChild("ScoreCaption")!, "Очки:"));
            // Without ads the screen offers no continue.
            if (over.FindChild("Continue") is SceneObject continueButton)
            {
                lang.MorePairs.Add(ButtonCaptions(continueButton, "Continue (watch an ad)", "Продолжить (реклама)"));
            }
            (lang.GOrestart, lang.GOrestartRUS) = ButtonCaptions(over.FindChild("Restart")!, "New run", "Новый забег");
            lang.MorePairs.Add(ButtonCaptions(over.FindChild("Menu")!, "Menu", "Меню"));
            (lang.GOexit, lang.GOexitRUS) = ButtonCaptions(over.FindChild("Quit")!, "Quit", "Выход");
            Gaze(over, "Continue", "Banner", "Restart", "Menu", "Quit");
        }
        if (refs.BGWIN is SceneObject win)
        {
            // The won run's replay plays under it and takes Space and the arrows' neighbours: only Tab, the
            // D-pad, Enter and South reach these buttons.
            win.AddComponent(new WidgetScreen { Order = 40, Modal = false, FocusFirstWhenNone = false });
            (lang.WINtitle, lang.WINtitleRUS) = Twin(win.FindChild("Title")!, "ВЫ ВЫБРАЛИСЬ");
            lang.MorePairs.Add(Twin(win.FindChild("ScoreCaption")!, "Очки:"));
            if (win.FindChild("Reward") is SceneObject reward)
            {
                lang.MorePairs.Add(ButtonCaptions(reward, "+150 score (watch an ad)", "+150 очков (реклама)"));
            }
            (lang.WINrestart, lang.WINrestartRUS) = ButtonCaptions(win.FindChild("Restart")!, "New run", "Новый забег");
            lang.MorePairs.Add(ButtonCaptions(win.FindChild("Menu")!, "Menu", "Меню"));
            lang.MorePairs.Add(ButtonCaptions(win.FindChild("Quit")!, "Quit", "Выход"));
            Gaze(win, "Reward", "Banner", "Restart", "Menu", "Quit");
        }
    }

    private static void Gaze(SceneObject screen, params string[] buttons)
    {
        foreach (string name in buttons)
        {
            screen.FindChild(name)?.AddComponent(new InteractiveItem());
        }
    }

    /// <summary>A Russian twin of a text label, in the same place, hidden until the language keys say.</summary>
    private static (SceneObject? English, SceneObject? Russian) Twin(SceneObject english, string russian)
    {
        TextLabel l = english.GetComponent<TextLabel>()!;
        var twin = new SceneObject(english.Name + ObjectNames.RussianSuffix);
        twin.AddComponent(new TextLabel { Text = russian, Position = l.Position, Size = l.Size, FontSize = l.FontSize, Color = l.Color, Align = l.Align, Order = l.Order });
        twin.SetActive(false);
        english.Parent?.AddChild(twin);
        return (english, twin);
    }

    /// <summary>Moves a button's text into a pair of captions (English and Russian) over it.</summary>
    private static (SceneObject? English, SceneObject? Russian) ButtonCaptions(SceneObject buttonObject, string english, string russian)
    {
        Button b = buttonObject.GetComponent<Button>()!;
        b.Label = string.Empty;
        return UiKit.Captions(buttonObject, buttonObject.Name + "Caption", english, russian, b.Position, b.Size, b.TextColor, b.Order + 1).AsTuple;
    }
}
