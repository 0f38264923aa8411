/*
 * Builds the options panel, hidden, and returns its root for the caller to show. Choice buttons
 * call an action from Hooks or its option handlers, and each has a test in OptionMarks that reads
 * the stored setting or the live display state, so a mark follows the value and not the click.
 * Label pairs go to named fields of the OptionsScript or, where there is none, to its MorePairs
 * list. The rows share one scratch list, rowPairs, which has to be read out after a row is built
 * and cleared before the next. Build itself only reads the settings store; changes are left to the
 * actions.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Settings;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The options screen, the same in the menu and in the game: graphics (quality, character pass,
/// post-processing, effects, display mode) on the left, the game (sensitivity, controls, language) and
/// the sound (on or off, volume) on the right, with the way back below. Its labels are the language
/// pairs of <see cref="OptionsScript"/>; the chosen button of each row is marked.
/// </summary>
internal static class OptionsScreen
{
    /// <summary>What the controls call besides the option handlers.</summary>
    public sealed record Hooks(IOptionHandlers Handlers, Action English, Action Russian, Action Flat, Action Stereo, Action Back)
    {
        /// <summary>A restart button (the game's options only).</summary>
        public Action? Restart { get; init; }

        /// <summary>The way to the key table.</summary>
        public Action? Keys { get; init; }
    }

    /// <summary>
    /// The columns take 0.08 to 0.48 and 0.52 to 0.92, inside a panel that runs from 0.04 to 0.96.
    /// A wider ColumnWidth would close the 0.04 between them.
    /// </summary>
    private const float Left = 0.08f;
    private const float RightColumn = 0.52f;
    private const float ColumnWidth = 0.40f;
    private const float RowHeight = 0.055f;
    private const float CaptionFont = 0.03f;

    /// <summary>
    /// Fills the label fields of lang as it goes. The menu attaches lang to its scene only after
    /// its screens are built, so the fields are set by then.
    /// </summary>
    public static SceneObject Build(Scene scene, OptionsScript lang, Hooks hooks, int order = 60)
    {
        // The mark tests below capture this store and read it anew at each call, so they must not
        // be replaced by values read once here.
        SettingsStore store = scene.Host.Settings;
        IOptionHandlers h = hooks.Handlers;
        SceneObject root = UiKit.Root(scene, "Options", active: false);
        root.AddComponent(new ImageWidget { Position = new(0.04f, 0.04f), Size = new(0.92f, 0.92f), Color = UiKit.PanelBack with { A = 1f }, Order = order });
        root.AddComponent(new WidgetScreen { Order = order, OnBack = hooks.Back });
        // Holds pairs of a button and a test. The tests of one row should agree on at most one
        // button, since each is judged without regard to the others.
        var marks = root.AddComponent(new OptionMarks { Normal = UiKit.ButtonBack, Chosen = UiKit.ChosenBack });
        var more = lang.MorePairs;
        // Collects the label pairs of one row at a time, in the order of its buttons, so index 0
        // is the row's first button only if the list was empty before the row was built.
        var rowPairs = new List<UiKit.Pair>();
        int o = order + 2;

        // Below the menu's ad banner, which takes the top of the screen's middle.
        (lang.TITLE, lang.TITLERUS) = UiKit.Labels(root, "TITLE", "OPTIONS", "НАСТРОЙКИ", new(0.04f, 0.082f), new(0.92f, 0.055f), 0.05f, UiKit.Accent, TextAlign.Center, o).AsTuple;
        (lang.GRAPHICS, lang.GRAPHICSRUS) = UiKit.Labels(root, "GRAPHICS", "Graphics", "Графика", new(Left, 0.15f), new(ColumnWidth, 0.045f), 0.04f, UiKit.Accent, order: o).AsTuple;
        (lang.GAME, lang.GAMERUS) = UiKit.Labels(root, "GAME", "Game", "Игра", new(RightColumn, 0.15f), new(ColumnWidth, 0.045f), 0.04f, UiKit.Accent, order: o).AsTuple;

        // Graphics.
        (lang.QUALITY, lang.QUALITYRUS) = Caption(root, "QUALITY", "Graphics quality", "Качество графики", Left, 0.21f, o);
        // Rows start 0.035 below their caption and captions follow each other by 0.11, in step
        // across both columns. A new row has to keep to this grid or move the ones below it.
        List<Button> quality = UiKit.Row(root, "Level", new(Left, 0.245f), ColumnWidth, RowHeight, new (string, string, Action)[]
        {
            ("Low", "Низкое", h.qLow),
            ("Middle", "Среднее", h.qMiddle),
            ("High", "Высокое", h.qHigh),
        }, rowPairs, o);
        (lang.QUALITYlow, lang.QUALITYlowRUS) = rowPairs[0].AsTuple;
        (lang.QUALITYmiddle, lang.QUALITYmiddleRUS) = rowPairs[1].AsTuple;
        (lang.QUALITYhigh, lang.QUALITYhighRUS) = rowPairs[2].AsTuple;
        // Stored levels are 0, 2 and 3 for Low, Middle and High. With nothing stored the default
        // of 2 marks Middle, and a stored 1 would mark no button.
        Mark(marks, quality, () => store.GetInt(SettingsKeys.Quality, 2), 0, 2, 3);

        // The pass keys act on one of these only; the caption says which.
        more.Add(Caption(root, "Pass", "Picture (1-4, P: Console)", "Изображение (1-4, P: Консоль)", Left, 0.32f, o));
        // Without this the quality row's pairs would still be in front, and AddAll below would add
        // them to MorePairs as well.
        rowPairs.Clear();
        List<Button> passes = UiKit.Row(root, "Pass", new(Left, 0.355f), ColumnWidth, RowHeight, new (string, string, Action)[]
        {
            ("Cells", "Клетки", h.NEWshaderEnable),
            ("Console", "Консоль", h.OldShaderEnable),
            ("Film", "Плёнка", h.dravmokShaderEnable),
            ("Etching", "Гравюра", h.brondavellShaderEnable),
        }, rowPairs, o);
        AddAll(more, rowPairs);
        // A missing brondavellshaderPref key stands for no stored choice: this test is then true,
        // and the next two demand the key, so Cells alone is marked. Once the key exists, the four
        // settings decide: with dravmokshaderPref at 1 and the others at 0, only Film is marked.
        marks.Marks.Add((passes[0], () => !store.HasKey(SettingsKeys.brondavellshaderPref) || store.GetInt(SettingsKeys.OLDshaderPref, 0) == 1));
        marks.Marks.Add((passes[1], () => store.HasKey(SettingsKeys.brondavellshaderPref) && store.GetInt(SettingsKeys.NEWshaderPref, 0) == 1));
        marks.Marks.Add((passes[2], () => store.HasKey(SettingsKeys.brondavellshaderPref) && store.GetInt(SettingsKeys.dravmokshaderPref, 0) == 1));
        // Needs no HasKey test, because a missing key reads as 0 and so never equals 1.
        marks.Marks.Add((passes[3], () => store.GetInt(SettingsKeys.brondavellshaderPref, 0) == 1));

        (lang.PostProcessTitle, lang.PostProcessTitleRUS) = Caption(root, "PostProcessTitle", "Dark edges", "Затемнение краёв", Left, 0.43f, o);
        rowPairs.Clear();
        List<Button> post = UiKit.Row(root, "Edges", new(Left, 0.465f), ColumnWidth, RowHeight, new (string, string, Action)[]
        {
            ("On", "Вкл.", h.PostProcessON),
            ("Off", "Выкл.", h.PostProcessOFF),
        }, rowPairs, o);
        (lang.PostProcessTitleON, lang.PostProcessTitleONRUS) = rowPairs[0].AsTuple;
        (lang.PostProcessTitleOFF, lang.PostProcessTitleOFFRUS) = rowPairs[1].AsTuple;
        // A missing setting counts as off here: the default of 0 fails this test, and the next one
        // accepts a missing key. Just one of the two holds for any stored value.
        marks.Marks.Add((post[0], () => store.GetInt(SettingsKeys.PostProcess, 0) == 1));
        marks.Marks.Add((post[1], () => !store.HasKey(SettingsKeys.PostProcess) || store.GetInt(SettingsKeys.PostProcess) != 1));

        more.Add(Caption(root, "EffectsTitle", "Embers and glows", "Искры и отсветы", Left, 0.54f, o));
        rowPairs.Clear();
        List<Button> effects = UiKit.Row(root, "Embers", new(Left, 0.575f), ColumnWidth, RowHeight, new (string, string, Action)[]
        {
            ("On", "Вкл.", h.ControlEffectsON),
            ("Off", "Выкл.", h.ControlEffectsOFF),
        }, rowPairs, o);
        AddAll(more, rowPairs);
        // The other way round from the dark edges: a missing setting counts as on. Changing the
        // default in one test alone would mark both buttons or neither.
        marks.Marks.Add((effects[0], () => !store.HasKey(SettingsKeys.Effects) || store.GetInt(SettingsKeys.Effects) == 1));
        marks.Marks.Add((effects[1], () => store.HasKey(SettingsKeys.Effects) && store.GetInt(SettingsKeys.Effects) != 1));

        more.Add(Caption(root, "Display", "Display", "Экран", Left, 0.65f, o));
        rowPairs.Clear();
        List<Button> display = UiKit.Row(root, "Display", new(Left, 0.685f), ColumnWidth, RowHeight, new (string, string, Action)[]
        {
            ("Flat", "Обычный", hooks.Flat),
            ("Headset (stereo)", "Шлем (стерео)", hooks.Stereo),
        }, rowPairs, o);
        AddAll(more, rowPairs);
        EngineHost host = scene.Host;
        // Read from the running graphics and not from the store, so the mark shows the mode in use
        // even when it was switched elsewhere, as by the menu's view button.
        marks.Marks.Add((display[0], () => !host.Graphics.StereoEnabled));
        marks.Marks.Add((display[1], () => host.Graphics.StereoEnabled));

        // Game.
        (lang.SENS, lang.SENSRUS) = Caption(root, "SENS", "Look sensitivity", "Чувствительность обзора", RightColumn, 0.21f, o);
        rowPairs.Clear();
        List<Button> sens = UiKit.Row(root, "Sensitivity", new(RightColumn, 0.245f), ColumnWidth, RowHeight, new (string, string, Action)[]
        {
            ("Low", "Низкая", h.SensivityLOW),
            ("Normal", "Обычная", h.SensivityNORMAL),
            ("High", "Высокая", h.SensivityHIGH),
        }, rowPairs, o);
        (lang.SENSlow, lang.SENSlowRUS) = rowPairs[0].AsTuple;
        (lang.SENSmiddle, lang.SENSmiddleRUS) = rowPairs[1].AsTuple;
        (lang.SENShigh, lang.SENShighRUS) = rowPairs[2].AsTuple;
        // Low, Normal and High are stored as 5, 7 and 9. The default of 7 marks Normal, and a
        // value between them, such as 8, marks none.
        Mark(marks, sens, () => store.GetInt(SettingsKeys.Sensivity, 7), 5, 7, 9);

        (lang.CONTROL, lang.CONTROLRUS) = Caption(root, "CONTROL", "Controls", "Управление", RightColumn, 0.32f, o);
        rowPairs.Clear();
        List<Button> controls = UiKit.Row(root, "Controls", new(RightColumn, 0.355f), ColumnWidth, RowHeight, new (string, string, Action)[]
        {
            ("Keys + mouse", "Клавиши+мышь", h.ControlJoystick),
            ("Mouse look", "Обзор мышью", h.ControlTouch),
            ("Keys turn", "Без мыши", h.ControlMixed),
        }, rowPairs, o);
        (lang.CONTROLoptionsON, lang.CONTROLoptionsONRUS) = rowPairs[0].AsTuple;
        (lang.CONTROLoptionsOFF, lang.CONTROLoptionsOFFRUS) = rowPairs[1].AsTuple;
        (lang.CONTROLoptionsMIX, lang.CONTROLoptionsMIXRUS) = rowPairs[2].AsTuple;
        // Two settings describe three modes. Neither at 1 means keys and mouse, which is also the
        // result when nothing is stored.
        marks.Marks.Add((controls[0], () => store.GetInt(SettingsKeys.Touch, 0) != 1 && store.GetInt(SettingsKeys.Mixed, 0) != 1));
        marks.Marks.Add((controls[1], () => store.GetInt(SettingsKeys.Touch, 0) == 1));
        // Touch wins over Mixed: if both are 1, only Mouse look is marked. The Touch check here
        // keeps two buttons from being marked at once.
        marks.Marks.Add((controls[2], () => store.GetInt(SettingsKeys.Touch, 0) != 1 && store.GetInt(SettingsKeys.Mixed, 0) == 1));

        (lang.LANGUAGE, lang.LANGUAGERUS) = Caption(root, "LANGUAGE", "Language", "Язык", RightColumn, 0.43f, o);
        // Two buttons with 0.008 between them fill the column: (0.40 - 0.008) / 2 = 0.196 each, so
        // the second starts at 0.724 and ends at 0.92.
        float half = (ColumnWidth - 0.008f) / 2f;
        Button english = LanguageButton(root, "English", "English", hooks.English, new(RightColumn, 0.465f), half, o);
        Button russian = LanguageButton(root, "Russian", "Русский", hooks.Russian, new(RightColumn + half + 0.008f, 0.465f), half, o);
        // The same setting as the menu's language button uses: 1 is Russian, anything else or
        // nothing is English.
        marks.Marks.Add((english, () => store.GetInt(SettingsKeys.RUS, 0) != 1));
        marks.Marks.Add((russian, () => store.GetInt(SettingsKeys.RUS, 0) == 1));

        // Sound.
        (lang.SOUND, lang.SOUNDRUS) = Caption(root, "SOUND", "Sound", "Звук", RightColumn, 0.54f, o);
        rowPairs.Clear();
        List<Button> sound = UiKit.Row(root, "Sound", new(RightColumn, 0.575f), ColumnWidth, RowHeight, new (string, string, Action)[]
        {
            ("On", "Вкл.", h.SoundON),
            ("Off", "Выкл.", h.SoundOFF),
        }, rowPairs, o);
        (lang.SOUNDoptionsON, lang.SOUNDoptionsONRUS) = rowPairs[0].AsTuple;
        (lang.SOUNDoptionsOFF, lang.SOUNDoptionsOFFRUS) = rowPairs[1].AsTuple;
        // Both tests ask StoredOptions and not the store, so the rule for a missing setting stays
        // in one place and the second is the exact opposite of the first.
        marks.Marks.Add((sound[0], () => StoredOptions.SoundOn(store)));
        marks.Marks.Add((sound[1], () => !StoredOptions.SoundOn(store)));

        (lang.SOUNDON, lang.SOUNDONRUS) = Caption(root, "SOUNDON", "Volume", "Громкость", RightColumn, 0.65f, o);
        var sliderObject = new SceneObject("Volume");
        // The stored volume is set here, before OnValueChanged is attached below, so that building
        // the screen does not call SoundVolume.
        Slider volume = sliderObject.AddComponent(new Slider
        {
            Position = new(RightColumn, 0.69f),
            Size = new(ColumnWidth, 0.045f),
            MaxValue = StoredOptions.FullVolume,
            WholeNumbers = true,
            Step = 10,
            Order = o,
            Color = new Color(0.35f, 0.75f, 0.45f, 1f),
            Value = StoredOptions.StoredVolume(store),
        });
        // Takes its text from the slider and not from the store, so that number and bar agree from
        // the start. It shares the caption's line, right-aligned, with the caption at the left.
        TextLabel shown = UiKit.Label(root, "VolumeValue", Percent(volume.Value), new(RightColumn, 0.65f), new(ColumnWidth, 0.035f), CaptionFont, UiKit.Accent, TextAlign.Right, o);
        // Runs on a change of the slider: the number is renewed first, then the handler gets the
        // same value.
        volume.OnValueChanged = v =>
        {
            shown.Text = Percent(v);
            h.SoundVolume(v);
        };
        root.AddChild(sliderObject);

        // Without an action there is no button, and its place stays empty. The action must not be
        // called during Build: the menu's one reads a variable that is set only when Build has
        // returned.
        if (hooks.Keys is Action keys)
        {
            UiKit.Button(root, "KeysButton", "Keys…", "Клавиши…", new(0.16f, 0.8f), new(0.2f, 0.07f), keys, out UiKit.Pair k, o);
            more.Add(k.AsTuple);
        }
        // The three bottom places are fixed at 0.16, 0.4 and 0.64, so Back stays in the middle
        // whether or not its neighbours exist. It runs the same action as the screen's OnBack.
        UiKit.Button(root, "Back", "Back", "Назад", new(0.4f, 0.8f), new(0.2f, 0.07f), hooks.Back, out UiKit.Pair back, o);
        (lang.BACK, lang.BACKRUS) = back.AsTuple;
        // The menu passes no Restart, so there the RESTART fields of lang are not set by this
        // screen.
        if (hooks.Restart is Action restart)
        {
            UiKit.Button(root, "Restart", "New run", "Новый забег", new(0.64f, 0.8f), new(0.2f, 0.07f), restart, out UiKit.Pair r, o);
            (lang.RESTART, lang.RESTARTRUS) = r.AsTuple;
        }
        more.Add(UiKit.Labels(root, "Keys", "Arrows or Tab: move   Enter: choose   Left/Right: volume   Escape: back",
            "Стрелки или Tab: выбор   Enter: нажать   Влево/вправо: громкость   Escape: назад",
            new(0.04f, 0.9f), new(0.92f, 0.04f), 0.022f, UiKit.Caption, TextAlign.Center, o).AsTuple);
        return root;
    }

    /// <summary>
    /// Shows the value unscaled, so it must already be on a percent scale: 70 gives "70 %".
    /// Rounding comes before the cast, which alone would cut 69.9 down to 69.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Returns the pair as a tuple, so a caller can assign it straight to two fields of lang or add
    /// it to MorePairs.
    /// </summary>
    private static (SceneObject? English, SceneObject? Russian) Caption(SceneObject root, string name, string english, string russian, float x, float y, int order) =>
        UiKit.Labels(root, name, english, russian, new(x, y), new(ColumnWidth, 0.035f), CaptionFont, UiKit.Caption, order: order).AsTuple;

    /// <summary>
    /// Makes a single button with one fixed text instead of a pair, so each language is named in
    /// its own words whichever is active, and a player can find the way back from the other one.
    /// </summary>
    private static Button LanguageButton(SceneObject root, string name, string text, Action click, Vector2 at, float width, int order)
    {
        var o = new SceneObject(name);
        Button b = o.AddComponent(new Button { Label = text, Position = at, Size = new(width, RowHeight), OnClick = click, Order = order, Color = UiKit.ButtonBack });
        root.AddChild(o);
        return b;
    }

    /// <summary>
    /// Adds one test per button, true when the stored number equals the value at the same index.
    /// The values must follow the order of the buttons and be at least as many: a missing one
    /// throws while the screen is built, an extra one is ignored.
    /// </summary>
    private static void Mark(OptionMarks marks, List<Button> buttons, Func<int> stored, params int[] values)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            // Copied per pass, because the lambda would otherwise share the loop's i and read past
            // the end of values when called later.
            int v = values[i];
            marks.Marks.Add((buttons[i], () => stored() == v));
        }
    }

    /// <summary>
    /// Copies the pairs out as tuples, so clearing the source list for the next row does not touch
    /// what was added.
    /// </summary>
    private static void AddAll(List<(SceneObject? English, SceneObject? Russian)> into, List<UiKit.Pair> pairs)
    {
        foreach (UiKit.Pair p in pairs)
        {
            into.Add(p.AsTuple);
        }
    }
}
