using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// Builds the widgets of the menu, tutorial and options screens. Every text that depends on the language
/// is a pair of labels, English and its Russian twin (named with the suffix RUS); a button carries no
/// text of its own but such a pair of captions, so one button serves both languages and keeps its focus
/// when the language changes.
/// </summary>
internal static class UiKit
{
    public static readonly Color Caption = new(0.75f, 0.85f, 1f);
    public static readonly Color Accent = new(1f, 0.85f, 0.35f);
    public static readonly Color PanelBack = new(0.02f, 0.02f, 0.06f, 0.88f);
    public static readonly Color ButtonBack = new(0.12f, 0.13f, 0.2f, 0.92f);
    public static readonly Color ChosenBack = new(0.16f, 0.34f, 0.2f, 0.95f);

    /// <summary>A language pair and its objects.</summary>
    public readonly record struct Pair(SceneObject English, SceneObject Russian)
    {
        public (SceneObject? English, SceneObject? Russian) AsTuple => (English, Russian);
    }

    public static SceneObject Root(Scene scene, string name, bool active = true)
    {
        var o = new SceneObject(name);
        if (!active)
        {
            o.SetActive(false);
        }
        return scene.Add(o);
    }

    public static SceneObject Node(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        if (!active)
        {
            o.SetActive(false);
        }
        return parent.AddChild(o);
    }

    public static SceneObject Image(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, int order)
    {
        var o = new SceneObject(name);
        o.AddComponent(new ImageWidget { Position = position, Size = size, Color = color, Order = order });
        return parent.AddChild(o);
    }

    public static TextLabel Label(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null, TextAlign align = TextAlign.Left, int order = 10)
    {
        var o = new SceneObject(name);
        TextLabel l = o.AddComponent(new TextLabel { Text = text, Position = position, Size = size, FontSize = fontSize, Color = color ?? Color.White, Align = align, Order = order });
        parent.AddChild(o);
        return l;
    }

    /// <summary>An English label and its Russian twin in the same place (the Russian one hidden until the language keys say).</summary>
    public static Pair Labels(SceneObject parent, string name, string english, string russian, Vector2 position, Vector2 size, float fontSize, Color? color = null, TextAlign align = TextAlign.Left, int order = 10)
    {
        TextLabel en = Label(parent, name, english, position, size, fontSize, color, align, order);
        TextLabel ru = Label(parent, name + ObjectNames.RussianSuffix, russian, position, size, fontSize, color, align, order);
        ru.SceneObject.SetActive(false);
        return new Pair(en.SceneObject, ru.SceneObject);
    }

    /// <summary>A paragraph pair, wrapped to the label's width.</summary>
    public static Pair Paragraphs(SceneObject parent, string name, string english, string russian, Vector2 position, Vector2 size, float fontSize, Color? color = null, int order = 10)
    {
        int columns = TextWrap.Columns(size.X, fontSize);
        return Labels(parent, name, TextWrap.Wrap(english, columns), TextWrap.Wrap(russian, columns), position, size, fontSize, color, TextAlign.Left, order);
    }

    /// <summary>A button with an English caption and its Russian twin as children; <paramref name="captions"/> gets the pair.</summary>
    public static Button Button(SceneObject parent, string name, string english, string russian, Vector2 position, Vector2 size, Action onClick, out Pair captions, int order = 30)
    {
        var o = new SceneObject(name);
        Button b = o.AddComponent(new Button { Position = position, Size = size, OnClick = onClick, Order = order, Color = ButtonBack });
        parent.AddChild(o);
        captions = Captions(o, name + "Caption", english, russian, position, size, Color.White, order + 1);
        return b;
    }

    /// <summary>Button captions, each language at the largest size that fits the button.</summary>
    public static Pair Captions(SceneObject button, string name, string english, string russian, Vector2 position, Vector2 size, Color color, int order)
    {
        TextLabel en = Label(button, name, english, position, size, FittingSize(english.Length, size), color, TextAlign.Center, order);
        TextLabel ru = Label(button, name + ObjectNames.RussianSuffix, russian, position, size, FittingSize(russian.Length, size), color, TextAlign.Center, order);
        ru.SceneObject.SetActive(false);
        return new Pair(en.SceneObject, ru.SceneObject);
    }

    /// <summary>A text height (fraction of the screen) at which <paramref name="characters"/> characters fit the button.</summary>
    public static float FittingSize(int characters, Vector2 size)
    {
        float byHeight = size.Y * 0.55f;
        float byWidth = size.X * 0.92f * TextWrap.NarrowestAspect / (TextWrap.GlyphAdvance * Math.Max(1, characters));
        return MathF.Min(byHeight, byWidth);
    }

    /// <summary>Buttons side by side across <paramref name="width"/>, one per choice.</summary>
    public static List<Button> Row(SceneObject parent, string name, Vector2 at, float width, float height, IReadOnlyList<(string English, string Russian, Action Click)> choices, List<Pair> pairs, int order = 62)
    {
        const float gap = 0.008f;
        float w = (width - gap * (choices.Count - 1)) / choices.Count;
        var buttons = new List<Button>(choices.Count);
        for (int i = 0; i < choices.Count; i++)
        {
            (string en, string ru, Action click) = choices[i];
            buttons.Add(Button(parent, $"{name}{i + 1}", en, ru, new Vector2(at.X + i * (w + gap), at.Y), new Vector2(w, height), click, out Pair p, order));
            pairs.Add(p);
        }
        return buttons;
    }
}
