/*
 * Builds the help panel once, hidden, and returns its root to the caller, who shows it. Build
 * walks Table and makes an action label, a key label and a gamepad label for each entry. The key
 * labels start empty and go with their text function to a HelpText component, because the keys can
 * change after the panel is built. Label pairs are also added to the MorePairs list of the
 * OptionsScript passed in. The buttons only call the actions in Hooks, so the caller decides what
 * Back, the key table and the tutorial do.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The short help, the same in the menu ("How to play") and in the game (from the pause panel): the goal,
/// a table of the controls with the player's current keys, the mouse and the gamepad, and the ways on:
/// "Change keys" to the key table, the tutorial (from the menu), "Back".
/// </summary>
internal static class HelpScreen
{
    /// <summary>
    /// Places and sizes are fractions of the screen. The nine rows take 0.3 to 0.3 + 9 * 0.046 =
    /// 0.714, and the tips and buttons must fit below them.
    /// </summary>
    private const float TableTop = 0.3f;
    private const float RowStep = 0.046f;
    private const float FontSize = 0.024f;
    /// <summary>
    /// The columns leave 0.01 between them: actions take 0.1 to 0.35, keys 0.36 to 0.78, the
    /// gamepad 0.79 to 0.92. Widening one means moving the next, and the panel itself ends at 0.94.
    /// </summary>
    private const float ActionX = 0.1f;
    private const float KeysX = 0.36f;
    private const float KeysWidth = 0.42f;
    private const float PadX = 0.79f;

    /// <summary>What the help's buttons do; <see cref="Tutorial"/> only where the tutorial can be started.</summary>
    public sealed record Hooks(Action Back, Action ChangeKeys)
    {
        /// <summary>
        /// Null by default; Build then leaves the tutorial button out and centres the other two.
        /// </summary>
        public Action? Tutorial { get; init; }
    }

    private static string Keys(ControlBindings b, ControlAction a, bool ru) => b.Describe(a, ru);

    /// <summary>
    /// Keys is a function and not a string, because this static table is made once while the
    /// bindings and the language can change later. Entries with a fixed input, such as Escape,
    /// ignore the bindings. An empty Pad text, as for holding a barrel, leaves the gamepad cell
    /// blank.
    /// </summary>
    private static readonly (string English, string Russian, Func<ControlBindings, bool, string> Keys, string Pad, string PadRussian)[] Table =
    {
        ("Walk", "Ходьба", (b, ru) => $"{Keys(b, ControlAction.Forward, ru)}, {Keys(b, ControlAction.Back, ru)}, {Keys(b, ControlAction.StepLeft, ru)}, {Keys(b, ControlAction.StepRight, ru)}", "left stick", "левый стик"),
        ("Turn and look", "Поворот и обзор", (b, ru) => ru ? $"{Keys(b, ControlAction.TurnLeft, ru)}, {Keys(b, ControlAction.TurnRight, ru)} или мышь" : $"{Keys(b, ControlAction.TurnLeft, ru)}, {Keys(b, ControlAction.TurnRight, ru)}, or the mouse", "right stick", "правый стик"),
        ("Jump", "Прыжок", (b, ru) => Keys(b, ControlAction.Jump, ru), "Y (North)", "Y (North)"),
        ("Strike an enemy, a chest", "Удар по врагу, сундуку", (b, ru) => ru ? $"щелчок по цели или {Keys(b, ControlAction.Strike, ru)}" : $"left click on it, or {Keys(b, ControlAction.Strike, ru)}", "A (South)", "A (South)"),
        ("Carry a crate (hold)", "Нести ящик (держать)", (b, ru) => Keys(b, ControlAction.Carry, ru), "X (West)", "X (West)"),
        ("Hold a barrel, a book", "Держать бочку, книгу", (_, ru) => ru ? "держать левую кнопку на ней" : "hold the left click on it", string.Empty, string.Empty),
        ("Throw what you hold", "Бросить", (b, ru) => ru ? $"правый щелчок или {Keys(b, ControlAction.Throw, ru)}" : $"right click or {Keys(b, ControlAction.Throw, ru)}", "LB / RB", "LB / RB"),
        ("Map of what you saw", "Карта увиденного", (b, ru) => Keys(b, ControlAction.Map, ru), "Back", "Back"),
        ("Pause, options", "Пауза, настройки", (_, _) => "Escape", "Start", "Start"),
    };

    /// <summary>
    /// The panel lies at order and its contents at order + 2, by default 60 and 62. The key table's
    /// default of 70 puts it above both when it is opened from here.
    /// </summary>
    public static SceneObject Build(Scene scene, OptionsScript lang, Hooks hooks, int order = 60)
    {
        var more = lang.MorePairs;
        SceneObject help = UiKit.Root(scene, "Help", active: false);
        help.AddComponent(new ImageWidget { Position = new(0.06f, 0.06f), Size = new(0.88f, 0.88f), Color = UiKit.PanelBack with { A = 1f }, Order = order });
        WidgetScreen screen = help.AddComponent(new WidgetScreen { Order = order, OnBack = hooks.Back });
        int o = order + 2;
        more.Add(UiKit.Labels(help, "Title", "HOW TO PLAY", "КАК ИГРАТЬ", new(0.06f, 0.085f), new(0.88f, 0.07f), 0.055f, UiKit.Accent, TextAlign.Center, o).AsTuple);
        more.Add(UiKit.Paragraphs(help, "Goal",
            "Find the white, blue and red keys, then walk into the glowing exit. Coins and gold raise your score; an enemy's touch costs a life. The trader sells lives, potions and chests for the gold in your purse.",
            "Найдите белый, синий и красный ключи и войдите в светящийся выход. Монеты и золото приносят очки; касание врага отнимает жизнь. Торговец продаёт жизни, зелья и сундуки за золото из кошелька.",
            new(0.1f, 0.165f), new(0.8f, 0.1f), FontSize, Color.White, o).AsTuple);

        more.Add(UiKit.Labels(help, "KeysCaption", "Keyboard and mouse", "Клавиатура и мышь", new(KeysX, TableTop - 0.04f), new(KeysWidth, 0.035f), FontSize, UiKit.Caption, order: o).AsTuple);
        more.Add(UiKit.Labels(help, "PadCaption", "Gamepad", "Геймпад", new(PadX, TableTop - 0.04f), new(0.13f, 0.035f), FontSize, UiKit.Caption, order: o).AsTuple);
        // The wrap limit comes from the same width and font size as the key labels below. If the
        // labels change alone, their lines break for the wrong width.
        var text = help.AddComponent(new HelpText { Columns = TextWrap.Columns(KeysWidth, FontSize) });
        for (int i = 0; i < Table.Length; i++)
        {
            (string en, string ru, Func<ControlBindings, bool, string> keys, string pad, string padRu) = Table[i];
            // Row 0 starts at 0.3 and row 8 at 0.3 + 8 * 0.046 = 0.668. Labels 0.04 high leave
            // 0.006 free between rows.
            float y = TableTop + i * RowStep;
            more.Add(UiKit.Labels(help, $"Action{i + 1}", en, ru, new(ActionX, y), new(KeysX - ActionX - 0.01f, 0.04f), FontSize, UiKit.Caption, order: o).AsTuple);
            UiKit.Pair k = UiKit.Labels(help, $"Keys{i + 1}", string.Empty, string.Empty, new(KeysX, y), new(KeysWidth, 0.04f), FontSize, Color.White, order: o);
            more.Add(k.AsTuple);
            // The function is passed on uncalled, so no key name is fixed at build time. Both
            // language objects must carry a TextLabel, as the ! operators take for granted.
            text.Rows.Add(new HelpText.Row(k.English.GetComponent<TextLabel>()!, k.Russian.GetComponent<TextLabel>()!, keys));
            more.Add(UiKit.Labels(help, $"Pad{i + 1}", pad, padRu, new(PadX, y), new(0.13f, 0.04f), FontSize, UiKit.Accent, order: o).AsTuple);
        }

        // Nine rows give 0.3 + 0.414 + 0.005 = 0.719, so the tips end at 0.799, above the buttons
        // at 0.845. A tenth row would bring that end right down to the buttons.
        float below = TableTop + Table.Length * RowStep + 0.005f;
        more.Add(UiKit.Paragraphs(help, "Tips",
            "A click in the view captures the mouse for looking (Escape frees it). The line under the key icons names the keys still to find; the edge of the view shows where a hit came from.",
            "Щелчок в окне захватывает мышь для обзора (Escape отпускает). Строка под значками ключей называет ещё не найденные ключи; край экрана показывает, откуда пришёл удар.",
            new(0.1f, below), new(0.8f, 0.08f), 0.022f, UiKit.Caption, o).AsTuple);

        // The list is completed before anything is placed, because the centring below needs the
        // final count.
        var buttons = new List<(string Name, string English, string Russian, Action Click)> { ("ChangeKeys", "Change keys", "Сменить клавиши", hooks.ChangeKeys) };
        if (hooks.Tutorial is Action tutorial)
        {
            buttons.Add(("PlayTutorial", "Play the tutorial", "Пройти обучение", tutorial));
        }
        buttons.Add(("Back", "Back", "Назад", hooks.Back));
        const float width = 0.22f;
        const float gap = 0.03f;
        // Centres the group on 0.5: two buttons take 2 * 0.22 + 0.03 = 0.47 and start at 0.265,
        // three take 0.72 and start at 0.14.
        float x = 0.5f - (buttons.Count * width + (buttons.Count - 1) * gap) / 2f;
        foreach ((string name, string english, string russian, Action click) in buttons)
        {
            Button b = UiKit.Button(help, name, english, russian, new(x, 0.845f), new(width, 0.065f), click, out UiKit.Pair p, o);
            b.SceneObject.AddComponent(new InteractiveItem());
            more.Add(p.AsTuple);
            // "Back" is the last and takes the focus: Enter leaves the help as it came.
            screen.FirstSelected = b;
            x += width + gap;
        }
        return help;
    }
}
