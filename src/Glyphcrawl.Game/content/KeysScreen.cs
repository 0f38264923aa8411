using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The key table, the same in the menu and in the game: one row per action with its two key buttons,
/// a line that says what the last change did, "Reset to defaults" and "Back", and the prompt that asks
/// for a key. Reached from the options and from the help.
/// </summary>
internal static class KeysScreen
{
    private const float Top = 0.19f;
    private const float RowStep = 0.053f;
    private const float RowHeight = 0.046f;
    private const float ActionX = 0.1f;
    private const float KeyX = 0.46f;
    private const float KeyWidth = 0.2f;

    public static KeysScreenScript Build(Scene scene, OptionsScript lang, int order = 70)
    {
        var more = lang.MorePairs;
        SceneObject root = UiKit.Root(scene, "KeyBindings", active: false);
        root.AddComponent(new ImageWidget { Position = new(0.04f, 0.04f), Size = new(0.92f, 0.92f), Color = UiKit.PanelBack with { A = 1f }, Order = order });
        var script = new KeysScreenScript();
        WidgetScreen screen = root.AddComponent(new WidgetScreen { Order = order, OnBack = script.Close });
        int o = order + 2;

        // Below the menu's ad banner, which takes the top of the screen's middle.
        more.Add(UiKit.Labels(root, "Title", "KEYS", "КЛАВИШИ", new(0.04f, 0.082f), new(0.92f, 0.055f), 0.05f, UiKit.Accent, TextAlign.Center, o).AsTuple);
        more.Add(UiKit.Labels(root, "ActionCaption", "Action", "Действие", new(ActionX, 0.147f), new(0.34f, 0.035f), 0.028f, UiKit.Caption, order: o).AsTuple);
        more.Add(UiKit.Labels(root, "KeyCaption", "Key", "Клавиша", new(KeyX, 0.147f), new(KeyWidth, 0.035f), 0.028f, UiKit.Caption, TextAlign.Center, o).AsTuple);
        more.Add(UiKit.Labels(root, "SecondKeyCaption", "Second key", "Вторая клавиша", new(KeyX + KeyWidth + 0.02f, 0.147f), new(KeyWidth, 0.035f), 0.028f, UiKit.Caption, TextAlign.Center, o).AsTuple);

        Button? first = null;
        foreach (ControlBindings.ActionInfo info in ControlBindings.Actions)
        {
            int row = (int)info.Action;
            float y = Top + row * RowStep;
            more.Add(UiKit.Labels(root, info.Action + "Name", info.English, info.Russian, new(ActionX, y + 0.008f), new(0.34f, RowHeight), 0.028f, Color.White, order: o).AsTuple);
            var slots = new (TextLabel, TextLabel)[2];
            for (int slot = 0; slot < 2; slot++)
            {
                ControlAction action = info.Action;
                int s = slot;
                var at = new Vector2(KeyX + slot * (KeyWidth + 0.02f), y);
                var size = new Vector2(KeyWidth, RowHeight);
                Button b = UiKit.Button(root, $"{info.Action}{slot + 1}", string.Empty, string.Empty, at, size, () => script.Ask(action, s), out UiKit.Pair captions, o);
                more.Add(captions.AsTuple);
                // Sized for the longest key name, so that every key fits once it is chosen.
                float font = UiKit.FittingSize(15, size);
                TextLabel en = captions.English.GetComponent<TextLabel>()!;
                TextLabel ru = captions.Russian.GetComponent<TextLabel>()!;
                en.FontSize = font;
                ru.FontSize = font;
                slots[slot] = (en, ru);
                first ??= b;
            }
            script.Keys.Add(slots);
        }
        screen.FirstSelected = first;

        float below = Top + ControlBindings.Actions.Length * RowStep;
        UiKit.Pair message = UiKit.Labels(root, "Message", string.Empty, string.Empty, new(0.06f, below + 0.005f), new(0.88f, 0.04f), 0.024f, UiKit.Accent, TextAlign.Center, o);
        more.Add(message.AsTuple);
        script.Message = message.English.GetComponent<TextLabel>();
        script.MessageRUS = message.Russian.GetComponent<TextLabel>();

        UiKit.Button(root, "Reset", "Reset to defaults", "Вернуть обычные", new(0.26f, below + 0.05f), new(0.22f, 0.06f), script.ResetToDefaults, out UiKit.Pair reset, o);
        more.Add(reset.AsTuple);
        UiKit.Button(root, "Back", "Back", "Назад", new(0.52f, below + 0.05f), new(0.22f, 0.06f), script.Close, out UiKit.Pair back, o);
        more.Add(back.AsTuple);
        more.Add(UiKit.Labels(root, "Keys", "Enter or click: change   Arrows, Tab: move   Escape: back   Mouse buttons and gamepad stay as they are",
            "Enter или щелчок: сменить   Стрелки, Tab: выбор   Escape: назад   Кнопки мыши и геймпад не меняются",
            new(0.04f, 0.915f), new(0.92f, 0.035f), 0.02f, UiKit.Caption, TextAlign.Center, o).AsTuple);

        // The prompt: a screen of its own above the table, with nothing to focus, so that the keys go to the question.
        SceneObject prompt = UiKit.Node(root, "Prompt", active: false);
        prompt.AddComponent(new ImageWidget { Position = new(0.24f, 0.4f), Size = new(0.52f, 0.16f), Color = new Color(0.05f, 0.06f, 0.12f, 1f), Order = order + 10 });
        prompt.AddComponent(new WidgetScreen { Order = order + 10, OnBack = script.Cancel });
        UiKit.Pair text = UiKit.Labels(prompt, "Text", string.Empty, string.Empty, new(0.26f, 0.43f), new(0.48f, 0.1f), 0.032f, Color.White, TextAlign.Center, order + 11);
        more.Add(text.AsTuple);
        script.Prompt = prompt;
        script.PromptText = text.English.GetComponent<TextLabel>();
        script.PromptTextRUS = text.Russian.GetComponent<TextLabel>();

        root.AddComponent(script);
        return script;
    }
}
