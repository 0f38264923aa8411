using System.Collections;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Reliability;

/// <summary>The key table: a key changed and checked in the store, then every action back to its usual keys.</summary>
public sealed partial class SoakDriver
{
    /// <summary>Keys no action has by default, and with no fixed use: what the driver gives an action.</summary>
    private static readonly Key[] SpareKeys = { Key.H, Key.Y, Key.U, Key.I, Key.O, Key.N, Key.B, Key.C };

    /// <summary>Every action has its usual keys, and the store holds none of its own.</summary>
    internal bool UsualKeys
    {
        get
        {
            ControlBindings bindings = ControlBindings.For(Host!);
            foreach (ControlBindings.ActionInfo a in ControlBindings.Actions)
            {
                if (bindings.KeyOf(a.Action, 0) != a.First || bindings.KeyOf(a.Action, 1) != a.Second || Host!.Settings.HasKey(a.Key1) || Host.Settings.HasKey(a.Key2))
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>
    /// From the options (shown): the key table, one action given a spare key (the table and the store must
    /// both have it), then "Reset to defaults" (the driver walks with the usual keys), then back to the options.
    /// </summary>
    internal IEnumerable KeysVisit()
    {
        string was = Doing;
        Doing = "keys";
        yield return Press(ButtonAt("Options/KeysButton"));
        yield return Until(() => Shown("KeyBindings"), 30);
        if (!Ok)
        {
            Tally.Fail(Frame, "the keys button did not open the key table");
            Doing = was;
            yield break;
        }
        ControlBindings bindings = ControlBindings.For(Host!);
        ControlBindings.ActionInfo action = Pick(ControlBindings.Actions);
        int slot = Rng.Next(2);
        Key key = Pick(SpareKeys);
        yield return Press(ButtonAt($"KeyBindings/{action.Action}{slot + 1}"));
        yield return Until(() => Root("KeyBindings")?.FindChild("Prompt") is { ActiveSelf: true }, 10);
        if (!Ok)
        {
            Tally.Fail(Frame, $"the key button of {action.English} did not ask for a key");
        }
        else
        {
            yield return Tap(key, 2);
            string stored = slot == 0 ? action.Key1 : action.Key2;
            if (bindings.KeyOf(action.Action, slot) != key || Host!.Settings.GetInt(stored, -1) != (int)key)
            {
                Tally.Fail(Frame, $"{key} given to {action.English} left the table at {bindings.KeyOf(action.Action, slot)} and the store at {Host!.Settings.GetInt(stored, -1)}");
            }
            else
            {
                Tally.Event("key change");
            }
        }
        yield return ResetKeys();
        yield return Rng.Next(2) == 0 ? Tap(Key.Escape, 2) : Press(ButtonAt("KeyBindings/Back"));
        yield return Until(() => !Shown("KeyBindings") && Shown("Options"), 30);
        if (!Ok)
        {
            Tally.Fail(Frame, "the key table did not go back to the options");
        }
        Doing = was;
    }

    /// <summary>On the key table: "Reset to defaults", checked in the table and the store.</summary>
    private IEnumerable ResetKeys()
    {
        if (Root("KeyBindings")?.FindChild("Prompt") is { ActiveSelf: true })
        {
            yield return Tap(Key.Escape, 2);
        }
        yield return Press(ButtonAt("KeyBindings/Reset"));
        yield return Frames(2);
        if (!UsualKeys)
        {
            Tally.Fail(Frame, "\"Reset to defaults\" left an action without its usual keys");
        }
        else
        {
            Tally.Event("keys reset");
        }
    }

    /// <summary>
    /// After the monkey: if it gave an action another key (the key table is open to it like any screen),
    /// the usual keys come back through the menu's options, as a player would put them back.
    /// </summary>
    internal IEnumerable UsualKeysAgain()
    {
        if (UsualKeys)
        {
            yield break;
        }
        Tally.Event("keys changed by the monkey");
        string was = Doing;
        yield return ToMenu();
        Doing = "keys";
        yield return Press(ButtonAt("MainMenu/OptionsButton"));
        yield return Until(() => Shown("Options"), 30);
        yield return Press(ButtonAt("Options/KeysButton"));
        yield return Until(() => Shown("KeyBindings"), 30);
        if (Ok)
        {
            yield return ResetKeys();
        }
        yield return ToMenu();
        if (!UsualKeys)
        {
            Tally.Fail(Frame, "the usual keys could not be put back after the monkey");
        }
        Doing = was;
    }
}
