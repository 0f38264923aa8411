using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Settings;

namespace Glyphcrawl.Game.UI;

/// <summary>The player's actions whose keyboard keys can be changed in the options.</summary>
public enum ControlAction
{
    Forward,
    Back,
    StepLeft,
    StepRight,
    TurnLeft,
    TurnRight,
    Jump,
    Strike,
    Carry,
    Throw,
    Map,
}

/// <summary>What a rebinding did, for the line under the key table.</summary>
public enum RebindOutcome
{
    /// <summary>The key went to the slot.</summary>
    Bound,

    /// <summary>The key was another action's: that action took the slot's old key (or none).</summary>
    Swapped,

    /// <summary>The slot was emptied.</summary>
    Cleared,

    /// <summary>The key has a fixed use (Escape, Enter, Tab, the function keys, the picture keys): nothing changed.</summary>
    Reserved,
}

/// <summary>The outcome of a rebinding, with the action that lost the key when it was another's.</summary>
public readonly record struct RebindResult(RebindOutcome Outcome, Key Key, ControlAction? Other = null, Key OtherNow = Key.None);

/// <summary>
/// The keyboard keys of the player's actions: two slots each, kept in the settings store (one key per
/// slot, holding the key's number; 0 for an empty slot; an absent key means the usual one) and handed to
/// the engine's key bindings, where walking, jumping, striking and carrying read them. A key belongs to
/// one slot at most: binding a key that another action holds gives that action the slot's old key.
/// Keys with a fixed use cannot be bound: Escape (pause, and the way back), Enter and Tab (the menus),
/// Backspace (it empties a slot while a key is asked for), F10 to F12 (the developer panel, fullscreen,
/// screenshots), and 1 to 4 and P (the console picture's keys).
/// </summary>
public sealed class ControlBindings
{
    /// <summary>The game's own named inputs, besides the engine's axes and buttons.</summary>
    public const string ThrowInput = "Throw";
    public const string MapInput = "Map";

    public sealed record ActionInfo(ControlAction Action, string English, string Russian, string[] Inputs, Key First, Key Second, string Key1, string Key2);

    /// <summary>Every action, in the order the key table lists them.</summary>
    public static readonly ActionInfo[] Actions =
    {
        new(ControlAction.Forward, "Walk forward", "Вперёд", new[] { KeyBindings.VerticalPositive }, Key.W, Key.Up, SettingsKeys.BindForward1, SettingsKeys.BindForward2),
        new(ControlAction.Back, "Walk back", "Назад", new[] { KeyBindings.VerticalNegative }, Key.S, Key.Down, SettingsKeys.BindBack1, SettingsKeys.BindBack2),
        new(ControlAction.StepLeft, "Step left", "Шаг влево", new[] { KeyBindings.HorizontalNegative }, Key.A, Key.None, SettingsKeys.BindStepLeft1, SettingsKeys.BindStepLeft2),
        new(ControlAction.StepRight, "Step right", "Шаг вправо", new[] { KeyBindings.HorizontalPositive }, Key.D, Key.None, SettingsKeys.BindStepRight1, SettingsKeys.BindStepRight2),
        new(ControlAction.TurnLeft, "Turn left", "Поворот влево", new[] { KeyBindings.HorizontalAltNegative }, Key.Left, Key.None, SettingsKeys.BindTurnLeft1, SettingsKeys.BindTurnLeft2),
        new(ControlAction.TurnRight, "Turn right", "Поворот вправо", new[] { KeyBindings.HorizontalAltPositive }, Key.Right, Key.None, SettingsKeys.BindTurnRight1, SettingsKeys.BindTurnRight2),
        new(ControlAction.Jump, "Jump", "Прыжок", new[] { "Jump" }, Key.Space, Key.None, SettingsKeys.BindJump1, SettingsKeys.BindJump2),
        new(ControlAction.Strike, "Strike (at the crosshair)", "Удар (в прицел)", new[] { KeyBindings.Press, "Fire1" }, Key.LeftControl, Key.None, SettingsKeys.BindStrike1, SettingsKeys.BindStrike2),
        new(ControlAction.Carry, "Carry a crate", "Нести ящик", new[] { "Use" }, Key.F, Key.None, SettingsKeys.BindCarry1, SettingsKeys.BindCarry2),
        new(ControlAction.Throw, "Throw", "Бросить", new[] { ThrowInput }, Key.G, Key.None, SettingsKeys.BindThrow1, SettingsKeys.BindThrow2),
        new(ControlAction.Map, "Map", "Карта", new[] { MapInput }, Key.M, Key.None, SettingsKeys.BindMap1, SettingsKeys.BindMap2),
    };

    private readonly Key[,] _keys = new Key[Actions.Length, 2];

    public ControlBindings() => ResetTable();

    public static ControlBindings For(EngineHost host) => host.Services.Get<ControlBindings>();

    /// <summary>Grows with every change, so that what shows the keys knows when to redraw.</summary>
    public int Version { get; private set; }

    public static ActionInfo Info(ControlAction action) => Actions[(int)action];

    /// <summary>The key in a slot (0 or 1) of an action; <see cref="Key.None"/> for an empty slot.</summary>
    public Key KeyOf(ControlAction action, int slot) => _keys[(int)action, slot];

    /// <summary>
    /// Reads the stored keys and hands them to the engine. A stored number that is no key, or a key with a
    /// fixed use, keeps the usual key; a key stored for two slots stays with the first of them; both are logged.
    /// </summary>
    public void Load(EngineHost host)
    {
        SettingsStore store = host.Settings;
        ResetTable();
        var taken = new HashSet<Key>();
        foreach (ActionInfo a in Actions)
        {
            for (int slot = 0; slot < 2; slot++)
            {
                string name = slot == 0 ? a.Key1 : a.Key2;
                Key usual = slot == 0 ? a.First : a.Second;
                Key key = usual;
                if (store.HasKey(name))
                {
                    int stored = store.GetInt(name);
                    if (stored == 0)
                    {
                        key = Key.None;
                    }
                    else if (!Enum.IsDefined((Key)stored) || IsReserved((Key)stored))
                    {
                        host.Log.Warning($"Settings: \"{name}\" holds {stored}, which is not a key an action can have; {a.English} keeps {KeyName(usual, false)}");
                    }
                    else
                    {
                        key = (Key)stored;
                    }
                }
                if (key != Key.None && !taken.Add(key))
                {
                    host.Log.Warning($"Settings: \"{name}\" gives {KeyName(key, false)} a second action; {a.English} goes without it");
                    key = Key.None;
                }
                _keys[(int)a.Action, slot] = key;
            }
        }
        Apply(host.Input.Bindings);
    }

    /// <summary>Puts <paramref name="key"/> in a slot (<see cref="Key.None"/> empties it), stores the change and hands it to the engine.</summary>
    public RebindResult Bind(EngineHost host, ControlAction action, int slot, Key key)
    {
        if (key != Key.None && IsReserved(key))
        {
            return new RebindResult(RebindOutcome.Reserved, key);
        }
        int a = (int)action;
        Key old = _keys[a, slot];
        RebindResult result = new(key == Key.None ? RebindOutcome.Cleared : RebindOutcome.Bound, key);
        if (key != Key.None && key != old && Holder(key) is (int otherAction, int otherSlot))
        {
            // The key moves here; the slot that had it takes this slot's old key, so no key works two actions.
            _keys[otherAction, otherSlot] = old;
            result = new RebindResult(RebindOutcome.Swapped, key, (ControlAction)otherAction, old);
        }
        _keys[a, slot] = key;
        Store(host.Settings);
        Apply(host.Input.Bindings);
        return result;
    }

    /// <summary>Every action back to its usual keys; the stored keys are removed.</summary>
    public void ResetToDefaults(EngineHost host)
    {
        ResetTable();
        foreach (ActionInfo a in Actions)
        {
            host.Settings.DeleteKey(a.Key1);
            host.Settings.DeleteKey(a.Key2);
        }
        Apply(host.Input.Bindings);
    }

    /// <summary>The keys of an action for the help and the key table: "W / Up arrow", or a dash for none.</summary>
    public string Describe(ControlAction action, bool russian)
    {
        Key a = _keys[(int)action, 0];
        Key b = _keys[(int)action, 1];
        if (a == Key.None && b == Key.None)
        {
            return "—";
        }
        if (a == Key.None || b == Key.None)
        {
            return KeyName(a == Key.None ? b : a, russian);
        }
        return KeyName(a, russian) + " / " + KeyName(b, russian);
    }

    /// <summary>Keys whose use is fixed.</summary>
    public static bool IsReserved(Key key) => key is Key.Escape or Key.Enter or Key.Tab or Key.Backspace or Key.F10 or Key.F11 or Key.F12
        or Key.Alpha1 or Key.Alpha2 or Key.Alpha3 or Key.Alpha4 or Key.P;

    /// <summary>What a reserved key does, for the message that refuses it.</summary>
    public static string ReservedUse(Key key, bool russian) => key switch
    {
        Key.Escape => russian ? "пауза и возврат" : "pause and going back",
        Key.Enter or Key.Tab => russian ? "кнопки меню" : "the menu buttons",
        Key.Backspace => russian ? "очистить клавишу" : "emptying a slot",
        Key.F10 => russian ? "панель разработчика" : "the developer panel",
        Key.F11 => russian ? "полный экран" : "fullscreen",
        Key.F12 => russian ? "снимок экрана" : "screenshots",
        _ => russian ? "клавиши изображения «Консоль»" : "the Console picture's keys",
    };

    /// <summary>A key as the player reads it on the keyboard.</summary>
    public static string KeyName(Key key, bool russian) => key switch
    {
        Key.None => "—",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.Space => russian ? "Пробел" : "Space",
        Key.Left => russian ? "Стрелка влево" : "Left arrow",
        Key.Right => russian ? "Стрелка вправо" : "Right arrow",
        Key.Up => russian ? "Стрелка вверх" : "Up arrow",
        Key.Down => russian ? "Стрелка вниз" : "Down arrow",
        Key.LeftShift => russian ? "Левый Shift" : "Left Shift",
        Key.RightShift => russian ? "Правый Shift" : "Right Shift",
        Key.LeftControl => russian ? "Левый Ctrl" : "Left Ctrl",
        Key.RightControl => russian ? "Правый Ctrl" : "Right Ctrl",
        Key.LeftAlt => russian ? "Левый Alt" : "Left Alt",
        Key.RightAlt => russian ? "Правый Alt" : "Right Alt",
        _ => key.ToString(),
    };

    private (int Action, int Slot)? Holder(Key key)
    {
        for (int a = 0; a < Actions.Length; a++)
        {
            for (int slot = 0; slot < 2; slot++)
            {
                if (_keys[a, slot] == key)
                {
                    return (a, slot);
                }
            }
        }
        return null;
    }

    private void ResetTable()
    {
        foreach (ActionInfo a in Actions)
        {
            _keys[(int)a.Action, 0] = a.First;
            _keys[(int)a.Action, 1] = a.Second;
        }
        Version++;
    }

    /// <summary>Writes the slots whose key differs from what the store gives now (an absent key reading as the usual one).</summary>
    private void Store(SettingsStore store)
    {
        foreach (ActionInfo a in Actions)
        {
            for (int slot = 0; slot < 2; slot++)
            {
                string name = slot == 0 ? a.Key1 : a.Key2;
                Key usual = slot == 0 ? a.First : a.Second;
                int now = (int)_keys[(int)a.Action, slot];
                int stored = store.HasKey(name) ? store.GetInt(name) : (int)usual;
                if (stored != now)
                {
                    store.SetInt(name, now);
                }
            }
        }
    }

    private void Apply(KeyBindings bindings)
    {
        foreach (ActionInfo a in Actions)
        {
            Key[] keys = new[] { _keys[(int)a.Action, 0], _keys[(int)a.Action, 1] };
            foreach (string input in a.Inputs)
            {
                bindings.Set(input, keys);
            }
        }
        Version++;
    }
}
