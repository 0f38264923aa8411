/*
 * Fills an already built shop with paired English and Russian labels and stores each pair in the
 * script fields that hold that caption. BuildShopLanguage walks WareTexts, giving each ware's
 * button two captions and a hidden details node, then builds the trader's page through
 * BuildAboutWares and wires the buttons that open and close it. The shop must already hold its
 * title, balance caption and ware buttons, because those are looked up by child name. Prices on
 * the ware buttons are taken from their existing labels, while the page takes them from the
 * PlayerScript price members.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>The shop's labels in both languages, what each ware does, and the trader's page about his wares.</summary>
public static partial class GameScene
{
    /// <summary>
    /// Row order is a contract: BuildShopLanguage stores results by index, so row 0 must stay the
    /// apple and row 4 the chest. Button must equal the name of a child of the shop. There is no
    /// English caption here because the button's own label supplies it.
    /// </summary>
    private static readonly (string Button, string Russian, string Info, string InfoRus, string Lasts, string LastsRus)[] WareTexts =
    {
        ("BuyApple", "Яблоко, ещё жизнь", "One more life, at once.", "Ещё одна жизнь, сразу.", "The life stays.", "Жизнь остаётся."),
        ("BuySpeed", "Зелье скорости", "You run faster.", "Вы бегаете быстрее.", "For 160 seconds.", "На 160 секунд."),
        ("BuyGravity", "Перо: слабее притяжение", "Gravity pulls half as hard.", "Притяжение вдвое слабее.", "For the rest of the run.", "До конца забега."),
        ("BuyImmortal", "Зелье бессмертия", "Enemies cannot hurt you.", "Враги не могут вас ранить.", "160 s; bats still bite.", "160 с; мыши кусают."),
        ("BuyChest", "Сундук с сокровищем", "Break it for loot and lives.", "Разбейте: добыча и жизни.", "Stays until broken.", "Стоит, пока цел."),
    };

    /// <summary>
    /// Title, BalanceCaption and the ware buttons are required, and a missing one stops the build
    /// with a null reference. The background image is optional, and without it only the resize is
    /// skipped.
    /// </summary>
    private static void BuildShopLanguage(Scene scene, SceneObject shop, OptionsScript lang, TraderLoc shopLang, LocalizationTrader about)
    {
        if (shop.GetComponent<ImageWidget>() is ImageWidget back)
        {
            back.Size = back.Size with { Y = 0.73f };
        }
        // Over the walking player: only Tab, the D-pad, Enter and South reach it, and nothing is bought
        // before the player has moved the focus onto a ware.
        shop.AddComponent(new WidgetScreen { Order = 35, Modal = false, FocusFirstWhenNone = false });
        (shopLang.Title, shopLang.TitleRUS) = Twin(shop.FindChild("Title")!, "ТОРГОВЕЦ");
        (shopLang.Balance, shopLang.BalanceRUS) = Twin(shop.FindChild("BalanceCaption")!, "Баланс:");

        var details = shop.AddComponent(new ShopDetails());
        // These three arrays run parallel to WareTexts, so one index picks the same ware in each
        // of them when the fields are assigned after the loop.
        var buys = new (SceneObject? English, SceneObject? Russian)[WareTexts.Length];
        var infos = new (SceneObject? English, SceneObject? Russian)[WareTexts.Length];
        var lasts = new (SceneObject? English, SceneObject? Russian)[WareTexts.Length];
        for (int i = 0; i < WareTexts.Length; i++)
        {
            (string name, string russian, string info, string infoRus, string lastsEn, string lastsRus) = WareTexts[i];
            SceneObject wareObject = shop.FindChild(name)!;
            Button ware = wareObject.GetComponent<Button>()!;
            // Cuts the price, brackets included, from the last opening bracket to the end of the
            // label: "Apple (5)" gives "(5)", which is then put after the Russian name. A label
            // without a bracket makes the index -1 and the slice throws, so each ware's label must
            // end with its price in brackets.
            string price = ware.Label[ware.Label.LastIndexOf('(')..];
            buys[i] = ButtonCaptions(wareObject, ware.Label, $"{russian} {price}");
            SceneObject node = new(name + "Details");
            // Both lines in both languages hang under this one node, so a single switch hides or
            // shows the ware's whole description.
            node.SetActive(false);
            shop.AddChild(node);
            // Each ware's texts share the same place, so two active nodes would print over each
            // other. The rows are stacked tightly: this one runs from 0.755 to 0.79, where the
            // duration starts and runs to 0.825, just above the buying hint at 0.83.
            infos[i] = UiKit.Labels(node, name + "Info", info, infoRus, new(0.62f, 0.755f), new(0.32f, 0.035f), 0.021f, Caption, order: 36).AsTuple;
            lasts[i] = UiKit.Labels(node, name + "Lasts", lastsEn, lastsRus, new(0.62f, 0.79f), new(0.32f, 0.035f), 0.021f, Number, order: 36).AsTuple;
            // Pairs the button with its node, so that ShopDetails can tell which description
            // belongs to which ware.
            details.Wares.Add((ware, node));
            wareObject.AddComponent(new InteractiveItem());
        }
        (shopLang.Apple_buy, shopLang.Apple_buyRUS) = buys[0];
        (shopLang.Speed_buy, shopLang.Speed_buyRUS) = buys[1];
        (shopLang.Gravity_buy, shopLang.Gravity_buyRUS) = buys[2];
        (shopLang.Immortal_buy, shopLang.Immortal_buyRUS) = buys[3];
        (shopLang.Chest_buy, shopLang.Chest_buyRUS) = buys[4];
        (shopLang.APPLE_INFO, shopLang.APPLE_INFORUS) = infos[0];
        (shopLang.SPEED_INFO, shopLang.SPEED_INFORUS) = infos[1];
        (shopLang.GRAVITY_INFO, shopLang.GRAVITY_INFORUS) = infos[2];
        (shopLang.IMMORTAL_INFO, shopLang.IMMORTAL_INFORUS) = infos[3];
        (shopLang.CHEST_INFO, shopLang.CHEST_INFORUS) = infos[4];
        (shopLang.APPLE_SESSION, shopLang.APPLE_SESSIONRUS) = lasts[0];
        (shopLang.SPEED_SESSION, shopLang.SPEED_SESSIONRUS) = lasts[1];
        (shopLang.GRAVITY_SESSION, shopLang.GRAVITY_SESSIONRUS) = lasts[2];
        (shopLang.IMMORTAL_SESSION, shopLang.IMMORTAL_SESSIONRUS) = lasts[3];
        (shopLang.CHEST_SESSION, shopLang.CHEST_SESSIONRUS) = lasts[4];
        (shopLang.Buy, shopLang.BuyRUS) = UiKit.Labels(shop, "BuyHint", "Tab/D-pad: pick; Enter: buy", "Tab/крестовина: выбор; Enter: купить",
            new(0.62f, 0.83f), new(0.32f, 0.03f), 0.02f, Caption, order: 36).AsTuple;

        // Built ahead of the two buttons below because their click handlers capture the panel.
        SceneObject aboutPanel = BuildAboutWares(shop, lang, about);
        SceneObject close = ButtonObject(shop, "Close", string.Empty, new(0.62f, 0.87f), new(0.15f, 0.05f), () =>
        {
            // The page is switched off as well as the shop because it has an active flag of its
            // own; left on, it would be showing again when the shop is next opened.
            aboutPanel.SetActive(false);
            shop.SetActive(false);
        }, order: 37);
        (shopLang.Back, shopLang.BackRUS) = ButtonCaptions(close, "Close", "Закрыть");
        // Flips the page's own flag, so a second press closes it. This button ends at 0.79 + 0.15
        // = 0.94, level with the right edge of the texts above (0.62 + 0.32).
        SceneObject waresButton = ButtonObject(shop, "Wares", string.Empty, new(0.79f, 0.87f), new(0.15f, 0.05f), () => aboutPanel.SetActive(!aboutPanel.ActiveSelf), order: 37);
        (lang.SHOPbutton, lang.SHOPbuttonRUS) = ButtonCaptions(waresButton, "About the wares", "О товарах");
        close.AddComponent(new InteractiveItem());
        waresButton.AddComponent(new InteractiveItem());
    }

    /// <summary>The trader's page about his wares, beside the shop.</summary>
    private static SceneObject BuildAboutWares(SceneObject shop, OptionsScript lang, LocalizationTrader about)
    {
        var panel = new SceneObject("AboutWares");
        // Starts hidden, so opening the shop shows the wares alone until the page is asked for.
        panel.SetActive(false);
        shop.AddChild(panel);
        panel.AddComponent(new ImageWidget { Position = new(0.16f, 0.2f), Size = new(0.42f, 0.73f), Color = PanelBack, Order = 38 });
        // The page is a widget screen of its own, ordered at 38 above the shop's 35, with its
        // texts and buttons at 39.
        panel.AddComponent(new WidgetScreen { Order = 38, Modal = false, FocusFirstWhenNone = false });
        (about.Buy, about.BuyRUS) = UiKit.Labels(panel, "Heading", "What the trader sells", "Что продаёт торговец", new(0.16f, 0.22f), new(0.42f, 0.05f), 0.036f, Number, TextAlign.Center, 39).AsTuple;
        // Top of the next text line. Line reads it and then moves it down, so the calls below must
        // stay in reading order, and the last text has to end above 0.84, where the buttons begin.
        float y = 0.29f;
        (SceneObject?, SceneObject?) Line(string name, string english, string russian, float size, Color color)
        {
            // The 0.38 here must match the label width used below, or the text would be wrapped
            // for a different width than it is shown in.
            int columns = UI.TextWrap.Columns(0.38f, size);
            string en = UI.TextWrap.Wrap(english, columns);
            string ru = UI.TextWrap.Wrap(russian, columns);
            // Room is reserved for the longer of the two translations, so the lines below keep
            // their places whichever language is shown. If English takes one line and Russian two
            // at size 0.025, the height is 2 * 0.025 * 1.15 + 0.002 = 0.0595, and y moves from
            // 0.29 to 0.3555 with the gap.
            int lines = Math.Max(en.Split('\n').Length, ru.Split('\n').Length);
            float height = lines * size * 1.15f + 0.002f;
            var pair = UiKit.Labels(panel, name, en, ru, new(0.18f, y), new(0.38f, height), size, color, TextAlign.Left, 39).AsTuple;
            y += height + 0.006f;
            return pair;
        }
        (about.AppleInfo, about.AppleInfoRUS) = Line("AppleInfo", $"Apple ({Player.PlayerScript.ApplePrice}): one more life.", $"Яблоко ({Player.PlayerScript.ApplePrice}): ещё одна жизнь.", 0.025f, Color.White);
        (about.AppleInfoSession, about.AppleInfoSessionRUS) = Line("AppleInfoSession", "The life stays for the run.", "Жизнь остаётся на весь забег.", 0.021f, Caption);
        (about.SpeedInfo, about.SpeedInfoRUS) = Line("SpeedInfo", $"Speed potion ({Player.PlayerScript.SpeedPrice}): run faster.", $"Зелье скорости ({Player.PlayerScript.SpeedPrice}): бег быстрее.", 0.025f, Color.White);
        (about.SpeedInfoSession, about.SpeedInfoSessionRUS) = Line("SpeedInfoSession", "Lasts 160 seconds.", "Действует 160 секунд.", 0.021f, Caption);
        (about.GravityInfo, about.GravityInfoRUS) = Line("GravityInfo", $"Feather ({Player.PlayerScript.GravityPrice}): half the gravity.", $"Перо ({Player.PlayerScript.GravityPrice}): вдвое слабее притяжение.", 0.025f, Color.White);
        (about.GravityInfoSession, about.GravityInfoSessionRUS) = Line("GravityInfoSession", "Until the run ends.", "До конца забега.", 0.021f, Caption);
        (about.ImmortalInfo, about.ImmortalInfoRUS) = Line("ImmortalInfo", $"Immortality ({Player.PlayerScript.ImmortalPrice}): enemies cannot hurt you.", $"Бессмертие ({Player.PlayerScript.ImmortalPrice}): враги не ранят.", 0.025f, Color.White);
        (about.ImmortalInfoSession, about.ImmortalInfoSessionRUS) = Line("ImmortalInfoSession", "Lasts 160 seconds; bats still bite.", "Действует 160 секунд; мыши кусают.", 0.021f, Caption);
        (about.ChestInfo, about.ChestInfoRUS) = Line("ChestInfo", $"Chest ({Player.PlayerScript.ChestPrice}): break it for loot and lives.", $"Сундук ({Player.PlayerScript.ChestPrice}): разбейте ради добычи и жизней.", 0.025f, Color.White);
        // Leaves the page only; the shop stays open beside it.
        SceneObject backButton = ButtonObject(panel, "Back", string.Empty, new(0.19f, 0.84f), new(0.17f, 0.06f), () => panel.SetActive(false), order: 39);
        (about.Back, about.BackRUS) = ButtonCaptions(backButton, "Back", "Назад");
        SceneObject closeShop = ButtonObject(panel, "CloseShop", string.Empty, new(0.38f, 0.84f), new(0.17f, 0.06f), () =>
        {
            // Same pair of steps as the shop's Close button, so either way out leaves the page
            // hidden for the next visit.
            panel.SetActive(false);
            shop.SetActive(false);
        }, order: 39);
        (lang.SHOPclosebutton, lang.SHOPclosebuttonRUS) = ButtonCaptions(closeShop, "Close the shop", "Закрыть лавку");
        (about.Backb, about.BackbRUS) = UiKit.Labels(panel, "Leave", "Or walk away from the trader.", "Или просто отойдите от торговца.", new(0.16f, 0.905f), new(0.42f, 0.03f), 0.02f, Caption, TextAlign.Center, 39).AsTuple;
        backButton.AddComponent(new InteractiveItem());
        closeShop.AddComponent(new InteractiveItem());
        return panel;
    }
}
