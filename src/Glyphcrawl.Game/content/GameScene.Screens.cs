/*
 * Builds the 2D layer of the game scene (HUD, info panels, end-of-run and pause screens, touch
 * controls, shop), plus the glowing embers, the edge vignette and the trader. The builders create
 * scene objects and store them in the shared PlayerScript, whose fields are how they reach one
 * another. Order matters: BuildScreens comes before BuildControls, which looks up the
 * ScreenControls object, and BuildShop before BuildTrader, which reads the shop's balance label.
 * Positions and sizes are fractions of the screen measured from the top left corner, for children
 * as well as roots, and a higher Order draws over a lower one.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.Director;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>The game scene's HUD, info panels, screens and on-screen controls.</summary>
public static partial class GameScene
{
    /// <summary>
    /// Text colour of captions and hints; Number marks changing values and notices, so the two stay
    /// apart at a glance.
    /// </summary>
    private static readonly Color Caption = new(0.75f, 0.85f, 1f);
    private static readonly Color Number = new(1f, 0.9f, 0.45f);
    /// <summary>
    /// Mostly opaque backing shared by the info panels, the ad notice, the pause panel and the
    /// shop.
    /// </summary>
    private static readonly Color PanelBack = new(0.02f, 0.02f, 0.06f, 0.82f);

    /// <summary>
    /// Creates the HUD and hands its objects to refs. The number labels start empty and have
    /// nothing to show until other code writes to them through refs.
    /// </summary>
    private static void BuildHud(Scene scene, PlayerScript refs)
    {
        SceneObject ui = Root(scene, "UI");
        ui.AddComponent(new KeepClearOfBanner());
        // Stored before the rest is built because the pass key hint also hangs its label under
        // this root when the field is set.
        refs.UI = ui;
        // Dark enough that the captions stay readable over the brightest glyphs.
        refs.BackgroundGO = Image(ui, "Background", new(0.01f, 0.01f), new(0.25f, 0.17f), new Color(0f, 0f, 0f, 0.85f), order: 5);

        // The English and Russian captions of a row share one rectangle, so only one of the pair
        // can be shown at a time without overlapping text. The rows start at 0.02, 0.07 and 0.12,
        // and the numbers at x 0.15 repeat those heights; move a caption and its number together.
        refs.LivesTextGO = Label(ui, "LivesCaption", "Lives", new(0.02f, 0.02f), new(0.12f, 0.045f), 0.035f, Caption);
        refs.LivesTextRUSGO = Label(ui, "LivesCaptionRUS", "Жизни", new(0.02f, 0.02f), new(0.12f, 0.045f), 0.035f, Caption);
        refs.ScoresTextGO = Label(ui, "ScoresCaption", "Score", new(0.02f, 0.07f), new(0.12f, 0.045f), 0.035f, Caption);
        refs.ScoresTextRUSGO = Label(ui, "ScoresCaptionRUS", "Очки", new(0.02f, 0.07f), new(0.12f, 0.045f), 0.035f, Caption);
        refs.WeaponLiveGO = Label(ui, "WeaponCaption", "Weapon", new(0.02f, 0.12f), new(0.12f, 0.045f), 0.035f, Caption);
        refs.WeaponLiveRUSGO = Label(ui, "WeaponCaptionRUS", "Оружие", new(0.02f, 0.12f), new(0.12f, 0.045f), 0.035f, Caption);

        refs.LivesTextINTGO = Label(ui, nameof(PlayerScript.Lives), string.Empty, new(0.15f, 0.02f), new(0.1f, 0.045f), 0.035f, Number);
        refs.ScoresTextINTGO = Label(ui, nameof(PlayerScript.Scores), string.Empty, new(0.15f, 0.07f), new(0.1f, 0.045f), 0.035f, Number);
        refs.WeaponLiveINTGO = Label(ui, nameof(PlayerScript.WeaponLive), string.Empty, new(0.15f, 0.12f), new(0.1f, 0.045f), 0.035f, Number);
        // Both the object and its text component are kept: the object to show or hide the number,
        // the component to write it.
        refs.LivesText = refs.LivesTextINTGO.GetComponent<TextLabel>();
        refs.ScoresText = refs.ScoresTextINTGO.GetComponent<TextLabel>();
        refs.WeaponLive = refs.WeaponLiveINTGO.GetComponent<TextLabel>();
        // The numbers serve both languages; the Russian fields point at the same labels.
        refs.LivesTextRUS = refs.LivesText;
        refs.ScoresTextRUS = refs.ScoresText;
        refs.WeaponLiveRUS = refs.WeaponLive;

        // The purse: the spendable score that the trader takes, captioned in the player's language.
        Image(ui, "PurseBackground", new(0.66f, 0.01f), new(0.33f, 0.07f), new Color(0f, 0f, 0f, 0.85f), order: 5);
        // Parented to the score caption rather than to the UI root, so hiding one language's score
        // caption hides its purse caption too. The position is still in screen fractions and does
        // not follow the parent's.
        Label(refs.ScoresTextGO, "PurseCaption", "Purse", new(0.67f, 0.02f), new(0.12f, 0.05f), 0.035f, Caption, TextAlign.Right);
        Label(refs.ScoresTextRUSGO, "PurseCaptionRUS", "Кошелёк", new(0.67f, 0.02f), new(0.12f, 0.05f), 0.035f, Caption, TextAlign.Right);
        Image(ui, "PurseIcon", new(0.8f, 0.03f), new(0.02f, 0.035f), new Color(1f, 0.8f, 0.2f), order: 10);
        refs.ScoresTable = Label(ui, "ScoresTable", string.Empty, new(0.825f, 0.02f), new(0.15f, 0.05f), 0.04f, Number).GetComponent<TextLabel>();
        refs.InfoString = Label(ui, "InfoString", string.Empty, new(0.3f, 0.9f), new(0.4f, 0.04f), 0.03f, Caption, TextAlign.Center).GetComponent<TextLabel>();
        refs.InfoString!.Backing = new Color(0f, 0f, 0f, 0.8f);
        Label(ui, ObjectNames.Crosshair, "+", new(0.49f, 0.475f), new(0.02f, 0.05f), 0.045f, new Color(1f, 1f, 1f, 0.8f), TextAlign.Center);

        // Slots 0, 1 and 2 put the icons side by side at x 0.44, 0.485 and 0.53. With a width of
        // 0.03 that leaves a gap of 0.015 between them.
        refs.KeyWhite = KeyIcon(ui, "KeyWhiteIcon", 0, Color.White);
        refs.KeyBlue = KeyIcon(ui, "KeyBlueIcon", 1, new Color(0.2f, 0.4f, 1f));
        refs.KeyRed = KeyIcon(ui, "KeyRedIcon", 2, new Color(1f, 0.15f, 0.15f));
    }

    private static SceneObject KeyIcon(SceneObject ui, string name, int slot, Color color)
    {
        SceneObject icon = Image(ui, name, new(0.44f + slot * 0.045f, 0.02f), new(0.03f, 0.05f), color, order: 10);
        // Hidden from the start; the icon appears only when something activates it through refs.
        icon.SetActive(false);
        return icon;
    }

    /// <summary>
    /// Builds the hidden info panels in language pairs and the hidden full-screen tints. Nothing is
    /// shown here: refs receives the objects, and other code switches them on.
    /// </summary>
    private static void BuildPanels(Scene scene, PlayerScript refs)
    {
        SceneObject panels = Root(scene, "InfoPanels");
        (refs.GameStartInfo, refs.GameStartInfoRUS) = InfoPanel(panels, "GameStartInfo",
            "Find the white, blue and red keys, then reach the glowing exit. Coins and gold raise your score; touching an enemy costs a life. Click an enemy close by to strike it.",
            "Найдите белый, синий и красный ключи и доберитесь до светящегося выхода. Монеты и золото приносят очки; касание врага отнимает жизнь. Щёлкните по врагу рядом, чтобы ударить его.");
        (refs.RedPotionInfo, refs.RedPotionInfoRUS) = InfoPanel(panels, "RedPotionInfo",
            "Red potion: poison! You lose a life.",
            "Красное зелье: яд! Вы теряете жизнь.");
        (refs.BluePotionInfo, refs.BluePotionInfoRUS) = InfoPanel(panels, "BluePotionInfo",
            "Blue potion: you run faster for 160 seconds.",
            "Синее зелье: 160 секунд вы бегаете быстрее.");
        (refs.GreenPotionInfo, refs.GreenPotionInfoRUS) = InfoPanel(panels, "GreenPotionInfo",
            "Green potion: for 160 seconds enemies cannot hurt you. Bats still can.",
            "Зелёное зелье: 160 секунд враги не могут вас ранить. Летучие мыши могут.");
        (refs.OrangePotionInfo, refs.OrangePotionInfoRUS) = InfoPanel(panels, "OrangePotionInfo",
            "Orange potion: for 160 seconds enemies lose sight of you.",
            "Оранжевое зелье: 160 секунд враги вас не видят.");

        SceneObject tints = Root(scene, "Tints");
        refs.BGblue = Tint(tints, "BGblue", new Color(0.1f, 0.3f, 1f, 0.14f));
        refs.BGred = Tint(tints, "BGred", new Color(1f, 0.1f, 0.1f, 0.14f));
        refs.BGorange = Tint(tints, "BGorange", new Color(1f, 0.55f, 0.1f, 0.14f));
        refs.BGgreen = Tint(tints, "BGgreen", new Color(0.1f, 1f, 0.3f, 0.14f));
        // Much stronger than the potion tints, with an alpha of 0.4 against 0.14, so it stands out
        // even when drawn together with one of them.
        refs.Damage = Tint(tints, "Damage", new Color(1f, 0f, 0f, 0.4f));
    }

    /// <summary>
    /// Makes two panels in the same place, the Russian one named with the suffix added. The tuple
    /// order must match the assignments in BuildPanels, English first, or the languages swap.
    /// </summary>
    private static (SceneObject English, SceneObject Russian) InfoPanel(SceneObject parent, string name, string english, string russian) =>
        (Panel(parent, name, english), Panel(parent, name + ObjectNames.RussianSuffix, russian));

    private static SceneObject Panel(SceneObject parent, string name, string text)
    {
        // The panel is 0.6 wide and the text starts 0.02 inside its left edge, so 0.56 leaves the
        // same margin on the right. The wrap and the label must use the same width and font size,
        // or lines break at the wrong column.
        const float width = 0.56f;
        const float fontSize = 0.028f;
        SceneObject panel = Image(parent, name, new(0.2f, 0.6f), new(0.6f, 0.24f), PanelBack, order: 20);
        Label(panel, "Text", TextWrap.Wrap(text, TextWrap.Columns(width, fontSize)), new(0.22f, 0.62f), new(width, 0.2f), fontSize, Color.White, TextAlign.Left, order: 21);
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject Tint(SceneObject parent, string name, Color color)
    {
        // Covers the whole screen at order 1, beneath the HUD's backgrounds at order 5, so the
        // captions are not coloured by it.
        SceneObject t = Image(parent, name, Vector2.Zero, Vector2.One, color, order: 1);
        t.SetActive(false);
        return t;
    }

    /// <summary>
    /// Builds the game over, win and pause screens, the failed-ad notice and the menu button, then
    /// the ScreenControls that works the pause panel. The screens start inactive and are opened
    /// from elsewhere.
    /// </summary>
    private static void BuildScreens(Scene scene, PlayerScript refs, AdsScript ads)
    {
        // Read once while building. The ad buttons and the layout are fixed from then on, so a
        // later change of this setting does not add or remove them.
        bool adsOn = scene.Host.Ads.Enabled;
        SceneObject over = Root(scene, "BGGAMEOVER", active: false);
        // Order 40 puts the backdrop over the HUD and the shop, with its texts at 41 and buttons
        // at 42. The pause panel begins at 45 and so covers an end screen.
        over.AddComponent(new ImageWidget { Position = Vector2.Zero, Size = Vector2.One, Color = new Color(0.12f, 0f, 0f, 0.85f), Order = 40 });
        Label(over, "Title", "GAME OVER", new(0.2f, 0.2f), new(0.6f, 0.1f), 0.09f, new Color(1f, 0.3f, 0.25f), TextAlign.Center, order: 41);
        Label(over, "ScoreCaption", "Score:", new(0.35f, 0.35f), new(0.15f, 0.06f), 0.045f, Caption, order: 41);
        refs.ScoresOverText = Label(over, "ScoresOverText", string.Empty, new(0.5f, 0.35f), new(0.15f, 0.06f), 0.045f, Number, order: 41).GetComponent<TextLabel>();
        // Top of the next button. With ads, Continue takes 0.46 and y moves to 0.55, giving New
        // run 0.55, Menu 0.64, Quit 0.73 and the banner button 0.83. Without ads the last three
        // start at 0.46, 0.55 and 0.64.
        float y = 0.46f;
        if (adsOn)
        {
            ButtonObject(over, "Continue", "Continue (watch an ad)", new(0.35f, y), new(0.3f, 0.07f), ads.DEADShowRewardedInterstitialAd, order: 42);
            y += 0.09f;
        }
        ButtonObject(over, "Restart", "New run", new(0.35f, y), new(0.3f, 0.07f), () => refs.RestartGame(), order: 42);
        ButtonObject(over, "Menu", "Menu", new(0.35f, y + 0.09f), new(0.3f, 0.07f), () => refs.LoadMenu(), order: 42);
        ButtonObject(over, "Quit", "Quit", new(0.35f, y + 0.18f), new(0.3f, 0.07f), () => refs.CloseApp(), order: 42);
        if (adsOn)
        {
            BannerButton(over, refs, new(0.38f, y + 0.28f));
        }
        refs.BGGAMEOVER = over;

        SceneObject win = Root(scene, "BGWIN", active: false);
        // The height follows the number of buttons. With ads the panel ends at 0.80, just below
        // the banner button's end at 0.79; without them it ends at 0.70, below Quit's end at 0.62.
        // Adding a row means raising both heights.
        win.AddComponent(new ImageWidget { Position = new(0.25f, 0.12f), Size = new(0.5f, adsOn ? 0.68f : 0.58f), Color = new Color(0f, 0.08f, 0.04f, 0.8f), Order = 40 });
        Label(win, "Title", "YOU ESCAPED", new(0.25f, 0.14f), new(0.5f, 0.1f), 0.08f, new Color(0.4f, 1f, 0.6f), TextAlign.Center, order: 41);
        Label(win, "ScoreCaption", "Run score:", new(0.32f, 0.27f), new(0.2f, 0.06f), 0.045f, Caption, order: 41);
        refs.ScoresWinText = Label(win, "ScoresWinText", string.Empty, new(0.52f, 0.27f), new(0.15f, 0.06f), 0.045f, Number, order: 41).GetComponent<TextLabel>();
        // Set afresh because the game over screen may already have moved y down by one row.
        y = 0.37f;
        if (adsOn)
        {
            ButtonObject(win, "Reward", "+150 score (watch an ad)", new(0.35f, y), new(0.3f, 0.07f), () => refs.ShowRewardPlayer(), order: 42);
            y += 0.09f;
        }
        ButtonObject(win, "Restart", "New run", new(0.35f, y), new(0.3f, 0.07f), () => refs.RestartGame(), order: 42);
        ButtonObject(win, "Menu", "Menu", new(0.35f, y + 0.09f), new(0.3f, 0.07f), () => refs.LoadMenu(), order: 42);
        ButtonObject(win, "Quit", "Quit", new(0.35f, y + 0.18f), new(0.3f, 0.07f), () => refs.CloseApp(), order: 42);
        if (adsOn)
        {
            BannerButton(win, refs, new(0.38f, y + 0.28f));
        }
        // The replay viewer copies this reference when it is built, so the win screen has to exist
        // by then.
        refs.BGWIN = win;

        // Told when a show fails (the one rewarded interstitial of the scene already used).
        SceneObject notice = Root(scene, "NoAdNotice", active: false);
        notice.AddComponent(new ImageWidget { Position = new(0.3f, 0.9f), Size = new(0.4f, 0.06f), Color = PanelBack, Order = 43 });
        TextLabel noticeText = Label(notice, "Text", AdsScript.NoAdText, new(0.3f, 0.9f), new(0.4f, 0.06f), 0.032f, Number, TextAlign.Center, order: 44).GetComponent<TextLabel>()!;
        // The component sits on the inactive notice itself, and ads keeps the reference to it, so
        // a failed show can reach it while it is hidden.
        ads.NoAdNotice = notice.AddComponent(new AdNotice { Label = noticeText });

        // Made without a parent and added to the scene directly, so hiding the UI root does not
        // hide it. Its top at 0.09 clears the purse background, which ends at 0.08.
        refs.MenuButton = ButtonObject(null, "MenuButton", "Menu", new(0.88f, 0.09f), new(0.1f, 0.05f), () => refs.LoadMenu());
        scene.Add(refs.MenuButton);

        SceneObject pause = Root(scene, "PausePanel", active: false);
        pause.AddComponent(new ImageWidget { Position = new(0.3f, 0.3f), Size = new(0.4f, 0.4f), Color = PanelBack, Order = 45 });
        Label(pause, "Title", "PAUSED", new(0.3f, 0.33f), new(0.4f, 0.08f), 0.07f, Color.White, TextAlign.Center, order: 46);
        // The empty action is a placeholder: the real one belongs to ScreenControls, which needs
        // this finished panel first. It is assigned at the end of the method.
        ButtonObject(pause, "Resume", "Resume", new(0.38f, 0.45f), new(0.24f, 0.07f), () => { }, order: 47);
        ButtonObject(pause, "SaveQuit", "Save score and quit", new(0.38f, 0.55f), new(0.24f, 0.07f), () => refs.goodbye(), order: 47);
        Label(pause, "Hint", "Esc or Start: resume", new(0.3f, 0.63f), new(0.4f, 0.05f), 0.03f, Caption, TextAlign.Center, order: 47);

        SceneObject controls = Root(scene, "ScreenControls");
        var screenControls = new ScreenControls { Player = refs, PausePanel = pause };
        controls.AddComponent(screenControls);
        // Index 1 is Resume because the title is the panel's first child; the backdrop is a
        // component and does not count. Putting another child before Resume makes this hit the
        // wrong object, or fail if that object has no Button.
        pause.Children[1].GetComponent<Button>()!.OnClick = screenControls.Resume;
    }

    /// <summary>The banner's show / hide button of an end-of-run screen.</summary>
    private static void BannerButton(SceneObject screen, PlayerScript refs, Vector2 at)
    {
        // The empty handler only fills the required argument; the BannerToggle added next to the
        // button is what receives the player.
        SceneObject button = ButtonObject(screen, "Banner", BannerToggle.ShowText, at, new(0.24f, 0.05f), () => { }, order: 42);
        button.AddComponent(new BannerToggle { Player = refs });
    }

    /// <summary>
    /// Builds two control layouts under one root: a separate joystick and look area, and the Mixed
    /// object that holds its own pair over the same rectangles. Their faint alphas keep the play
    /// visible beneath them.
    /// </summary>
    private static void BuildControls(Scene scene, PlayerScript refs)
    {
        SceneObject control = Root(scene, "CONTROL");
        refs.CONTROL = control;

        SceneObject joystick = Image(control, nameof(PlayerScript.Joystick), new(0.04f, 0.7f), new(0.14f, 0.25f), new Color(1f, 1f, 1f, 0.08f), order: 3);
        Image(joystick, "Knob", new(0.09f, 0.79f), new(0.04f, 0.07f), new Color(1f, 1f, 1f, 0.2f), order: 4);
        refs.Joystick = joystick;

        SceneObject touch = Image(control, nameof(PlayerScript.Touch), new(0.5f, 0.2f), new(0.5f, 0.8f), new Color(1f, 1f, 1f, 0.02f), order: 2);
        refs.TouchSensivity = Label(touch, "TouchSensivity", "drag to look", new(0.8f, 0.93f), new(0.18f, 0.04f), 0.022f, new Color(1f, 1f, 1f, 0.3f), TextAlign.Right, order: 3);
        refs.Touch = touch;

        SceneObject mixed = new(nameof(PlayerScript.Mixed));
        // Has the same object name as the first joystick, so a search by name under CONTROL could
        // return either. Use refs.Joystick for the first one and refs.Mixed for this one's parent.
        SceneObject mixedPad = Image(mixed, nameof(PlayerScript.Joystick), new(0.04f, 0.7f), new(0.14f, 0.25f), new Color(1f, 1f, 1f, 0.08f), order: 3);
        Image(mixed, "LookArea", new(0.5f, 0.2f), new(0.5f, 0.8f), new Color(1f, 1f, 1f, 0.02f), order: 2);
        control.AddChild(mixed);
        refs.Mixed = mixed;

        // Drawn only while the pointer works them (the desktop plays with keys, mouse and gamepad).
        OnScreenControls pads = control.AddComponent(new OnScreenControls { Player = refs, Pads = { joystick, mixedPad } });
        // Depends on BuildScreens having run. If the object is not found, the link is skipped
        // without an error and ScreenControls is left without its pads.
        if (scene.Find("ScreenControls")?.GetComponent<ScreenControls>() is ScreenControls screen)
        {
            screen.Pads = pads;
        }
    }

    private static void BuildEffects(Scene scene, PlayerScript refs)
    {
        // Extra effects: a few drifting embers with their own glow.
        SceneObject effects = Root(scene, nameof(PlayerScript.Effects));
        for (int i = 0; i < 6; i++)
        {
            var ember = new SceneObject("Ember");
            // Spreads the six embers without randomness: x runs from -6 to 6 in steps of 2.4, the
            // height above the floor cycles through 2.2, 2.6 and 3.0, and z alternates between -4
            // and 3. Ember 4, for example, lands at x 3.6, height 2.6, z -4.
            ember.Transform.LocalPosition = new Vector3(-6 + i * 2.4f, FloorY + 2.2f + (i % 3) * 0.4f, -4 + (i % 2) * 7f);
            ember.Transform.LocalScale = new Vector3(0.06f);
            ember.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Color = new Color(1f, 0.5f, 0.15f), Emissive = true, SurfaceClass = SurfaceClasses.Light });
            ember.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.5f, 0.2f), Intensity = 0.25f, Range = 3f });
            effects.AddChild(ember);
        }
        refs.Effects = effects;

        // Post-processing: a soft darkening of the picture's edges.
        SceneObject post = Root(scene, nameof(PlayerScript.PostProcess));
        // The vignette is four plain translucent strips, not a shader. They overlap in the
        // corners, which therefore come out darker than the edges.
        Image(post, "VignetteTop", Vector2.Zero, new(1f, 0.06f), new Color(0f, 0f, 0f, 0.35f), order: 2);
        Image(post, "VignetteBottom", new(0f, 0.94f), new(1f, 0.06f), new Color(0f, 0f, 0f, 0.35f), order: 2);
        Image(post, "VignetteLeft", Vector2.Zero, new(0.04f, 1f), new Color(0f, 0f, 0f, 0.3f), order: 2);
        Image(post, "VignetteRight", new(0.96f, 0f), new(0.04f, 1f), new Color(0f, 0f, 0f, 0.3f), order: 2);
        refs.PostProcess = post;
    }

    /// <summary>
    /// Spawns the trader and links it to the director and the shop's balance text. Setting
    /// refs.TraderGO at the end is what brings the shop's buttons to life, since they look the
    /// trader up there.
    /// </summary>
    private static void BuildTrader(Scene scene, PrefabLibrary prefabs, PlayerScript refs, SceneObject director, SceneObject shop)
    {
        // The entrance's trader stands by its east wall, facing the room.
        SceneObject trader = scene.Spawn(prefabs.Get("Trader")!, new Vector3(2.7f, FloorY, DirectorScript.LevelPosition.Z + 6.6f), MathUtil.Euler(0, -90, 0));
        trader.Name = "Trader";
        TraderScript ts = trader.GetComponent<TraderScript>()!;
        ts.Director = director;
        // Finds the label by the name given in BuildShop; renaming it there makes this line throw.
        ts.ScoresText = shop.FindChild("Balance")!.GetComponent<TextLabel>();
        refs.TraderGO = trader;
    }

    /// <summary>
    /// Builds the hidden shop panel and returns it so that BuildTrader can link the balance label.
    /// </summary>
    private static SceneObject BuildShop(Scene scene, PlayerScript refs)
    {
        // Looks the trader up at the moment of the click, because the shop is built before the
        // trader exists. With no trader in refs, the click does nothing.
        void Buy(Action<TraderScript> buy)
        {
            if (refs.TraderGO?.GetComponent<TraderScript>() is TraderScript t)
            {
                buy(t);
            }
        }

        SceneObject shop = Root(scene, "Shop", active: false);
        shop.AddComponent(new ImageWidget { Position = new(0.6f, 0.2f), Size = new(0.36f, 0.6f), Color = PanelBack, Order = 35 });
        Label(shop, "Title", "TRADER", new(0.6f, 0.22f), new(0.36f, 0.06f), 0.05f, Number, TextAlign.Center, order: 36);
        Label(shop, "BalanceCaption", "Balance:", new(0.62f, 0.29f), new(0.15f, 0.05f), 0.032f, Caption, order: 36);
        Label(shop, "Balance", string.Empty, new(0.78f, 0.29f), new(0.15f, 0.05f), 0.032f, Number, order: 36);
        (string Name, string Label, int Price, Action<TraderScript> Buy)[] wares =
        {
            ("BuyApple", "Apple, an extra life", PlayerScript.ApplePrice, t => t.buyApple()),
            ("BuySpeed", "Speed potion", PlayerScript.SpeedPrice, t => t.buySpeed()),
            ("BuyGravity", "Feather, light gravity", PlayerScript.GravityPrice, t => t.buyGravity()),
            ("BuyImmortal", "Immortality potion", PlayerScript.ImmortalPrice, t => t.buyImmortal()),
            ("BuyChest", "Treasure chest", PlayerScript.ChestPrice, t => t.buyChest()),
        };
        // Pairs the buttons with their prices in the order of wares, for ShopPanel. A new ware
        // needs only a new row in the table above, as long as it fits the panel.
        var buttons = new (Button, int)[wares.Length];
        for (int i = 0; i < wares.Length; i++)
        {
            (string name, string label, int price, Action<TraderScript> buy) = wares[i];
            // Rows are 0.08 apart, so the fifth starts at 0.68 and ends at 0.745, inside the panel
            // that ends at 0.8; a sixth would run past it. The variable buy is declared inside the
            // loop, so the handler keeps its own ware's action.
            SceneObject b = ButtonObject(shop, name, $"{label} ({price})", new(0.62f, 0.36f + i * 0.08f), new(0.32f, 0.065f), () => Buy(buy), order: 37);
            buttons[i] = (b.GetComponent<Button>()!, price);
        }
        // Below the panel, on its own plate, clear of the wares' details and the buttons.
        TextLabel message = Label(shop, "Message", string.Empty, new(0.6f, 0.935f), new(0.36f, 0.055f), 0.022f, Number, TextAlign.Center, order: 37).GetComponent<TextLabel>()!;
        message.Backing = new Color(0f, 0f, 0f, 0.85f);
        shop.AddComponent(new ShopPanel { Player = refs, Message = message, Wares = buttons });
        return shop;
    }
}
