using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The key table of the options: a click (or Enter, or the gamepad's South) on one of an action's two
/// key buttons asks for a key; the next key pressed goes there (see <see cref="ControlBindings"/> for
/// keys held by another action and keys with a fixed use). While it asks, Escape (or East, or a click)
/// cancels and Backspace empties the slot. The line under the table says what the last change did.
/// </summary>
public sealed class KeysScreenScript : Behaviour
{
    /// <summary>Per action, in the table's order: the captions (English, Russian) of its two key buttons.</summary>
    public List<(TextLabel English, TextLabel Russian)[]> Keys = new();

    public TextLabel? Message;
    public TextLabel? MessageRUS;

    /// <summary>The prompt shown while a key is asked for, and its text pair.</summary>
    public SceneObject? Prompt;
    public TextLabel? PromptText;
    public TextLabel? PromptTextRUS;

    /// <summary>The screen that opened this one, shown again on the way back.</summary>
    public SceneObject? From;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private int _shownVersion = -1;
    private ControlAction? _asking;
    private int _askingSlot;
    private long _askedInFrame = -1;

    /// <summary>The action and slot a key is asked for, if any.</summary>
    public (ControlAction Action, int Slot)? Asking => _asking is ControlAction a ? (a, _askingSlot) : null;

    /// <summary>Shows the table, coming from <paramref name="from"/> (hidden meanwhile).</summary>
    public void Open(SceneObject? from)
    {
        From = from;
        from?.SetActive(false);
        SetMessage(string.Empty, string.Empty);
        SceneObject.SetActive(true);
    }

    /// <summary>Back to the screen that opened the table.</summary>
    public void Close()
    {
        StopAsking();
        SceneObject.SetActive(false);
        From?.SetActive(true);
    }

    /// <summary>Asks for the key of an action's slot (0 or 1).</summary>
    public void Ask(ControlAction action, int slot)
    {
        _asking = action;
        _askingSlot = slot;
        // The key or click that asked must not answer in the same frame.
        _askedInFrame = Time.FrameCount;
        ControlBindings.ActionInfo info = ControlBindings.Info(action);
        SetText(PromptText, $"Press a key for: {info.English}\nEscape: cancel   Backspace: no key");
        SetText(PromptTextRUS, $"Нажмите клавишу: {info.Russian}\nEscape: отмена   Backspace: без клавиши");
        Prompt?.SetActive(true);
    }

    /// <summary>Stops asking without a change (Escape, the gamepad's East, a click).</summary>
    public void Cancel()
    {
        if (_asking != null)
        {
            SetMessage("Nothing changed.", "Ничего не изменилось.");
        }
        StopAsking();
    }

    public void ResetToDefaults()
    {
        StopAsking();
        ControlBindings.For(Host!).ResetToDefaults(Host!);
        SetMessage("Every action has its usual keys again.", "Всем действиям возвращены обычные клавиши.");
    }

    protected override void OnFrame()
    {
        ControlBindings bindings = ControlBindings.For(Host!);
        if (_asking is ControlAction action && Time.FrameCount != _askedInFrame)
        {
            if (Input.GetPointerButtonDown(0) || Input.GetPointerButtonDown(1))
            {
                Cancel();
            }
            else if (Input.GetKeyDown(Key.Backspace))
            {
                Answer(bindings, action, Key.None);
            }
            else
            {
                foreach (Key k in AllKeys)
                {
                    // Escape is the prompt's way back (its screen has taken it already).
                    if (k != Key.Escape && k != Key.Backspace && Input.GetKeyDown(k))
                    {
                        Answer(bindings, action, k);
                        break;
                    }
                }
            }
        }
        if (bindings.Version != _shownVersion)
        {
            _shownVersion = bindings.Version;
            ShowKeys(bindings);
        }
    }

    private void Answer(ControlBindings bindings, ControlAction action, Key key)
    {
        RebindResult r = bindings.Bind(Host!, action, _askingSlot, key);
        ControlBindings.ActionInfo info = ControlBindings.Info(action);
        switch (r.Outcome)
        {
            case RebindOutcome.Reserved:
                SetMessage($"{ControlBindings.KeyName(key, false)} is kept for {ControlBindings.ReservedUse(key, false)}; choose another key.",
                    $"{ControlBindings.KeyName(key, true)} занята: {ControlBindings.ReservedUse(key, true)}; выберите другую клавишу.");
                // Still asking: the player tries another key.
                _askedInFrame = Time.FrameCount;
                return;
            case RebindOutcome.Swapped:
                ControlBindings.ActionInfo other = ControlBindings.Info(r.Other!.Value);
                SetMessage($"{ControlBindings.KeyName(key, false)}: {info.English}. {other.English} now has {ControlBindings.KeyName(r.OtherNow, false)} in its place.",
                    $"{ControlBindings.KeyName(key, true)}: {info.Russian}. Действию «{other.Russian}» вместо неё: {ControlBindings.KeyName(r.OtherNow, true)}.");
                break;
            case RebindOutcome.Cleared:
                SetMessage($"{info.English}: that key slot is empty now.", $"{info.Russian}: клавиша убрана.");
                break;
            default:
                SetMessage($"{info.English}: {ControlBindings.KeyName(key, false)}.", $"{info.Russian}: {ControlBindings.KeyName(key, true)}.");
                break;
        }
        StopAsking();
    }

    private void StopAsking()
    {
        _asking = null;
        Prompt?.SetActive(false);
    }

    private void ShowKeys(ControlBindings bindings)
    {
        for (int a = 0; a < Keys.Count && a < ControlBindings.Actions.Length; a++)
        {
            for (int slot = 0; slot < 2 && slot < Keys[a].Length; slot++)
            {
                Key k = bindings.KeyOf((ControlAction)a, slot);
                SetText(Keys[a][slot].English, ControlBindings.KeyName(k, false));
                SetText(Keys[a][slot].Russian, ControlBindings.KeyName(k, true));
            }
        }
    }

    private void SetMessage(string english, string russian)
    {
        SetText(Message, english);
        SetText(MessageRUS, russian);
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
