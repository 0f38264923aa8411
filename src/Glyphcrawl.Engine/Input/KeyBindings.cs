namespace Glyphcrawl.Engine.Input;

/// <summary>
/// Which keyboard keys work each named input: the halves of the walking axes, the named buttons, and any
/// names a game adds for its own actions. The engine's own names and their keys until a game rebinds them:
/// <list type="bullet">
/// <item>"Vertical+" W and Up, "Vertical-" S and Down, "Horizontal+" D, "Horizontal-" A;</item>
/// <item>"HorizontalAlt+" Right, "HorizontalAlt-" Left: a second pair of sideways keys that feed
/// "Horizontal" only while <see cref="InputState.ArrowKeysStrafe"/> is on (a game that turns with them reads them itself);</item>
/// <item>"Fire1" Left Control, "Fire2" Left Alt, "Use" F, "Jump" Space, "Cancel" Escape, "Submit" Enter;</item>
/// <item>"Press": no key; its keys press what lies under the middle of the view, as a captured click does.</item>
/// </list>
/// The mouse buttons and the gamepad keep their places in the named inputs whatever the keys.
/// </summary>
public sealed class KeyBindings
{
    public const string VerticalPositive = "Vertical+";
    public const string VerticalNegative = "Vertical-";
    public const string HorizontalPositive = "Horizontal+";
    public const string HorizontalNegative = "Horizontal-";
    public const string HorizontalAltPositive = "HorizontalAlt+";
    public const string HorizontalAltNegative = "HorizontalAlt-";
    public const string Press = "Press";

    private static readonly (string Name, Key[] Keys)[] EngineDefaults =
    {
        (VerticalPositive, new[] { Key.W, Key.Up }),
        (VerticalNegative, new[] { Key.S, Key.Down }),
        (HorizontalPositive, new[] { Key.D }),
        (HorizontalNegative, new[] { Key.A }),
        (HorizontalAltPositive, new[] { Key.Right }),
        (HorizontalAltNegative, new[] { Key.Left }),
        ("Fire1", new[] { Key.LeftControl }),
        ("Fire2", new[] { Key.LeftAlt }),
        ("Use", new[] { Key.F }),
        ("Jump", new[] { Key.Space }),
        ("Cancel", new[] { Key.Escape }),
        ("Submit", new[] { Key.Enter }),
        (Press, Array.Empty<Key>()),
    };

    private readonly Dictionary<string, Key[]> _keys = new(StringComparer.Ordinal);

    public KeyBindings() => Reset();

    /// <summary>The keys of <paramref name="name"/>; none for a name nothing has bound.</summary>
    public IReadOnlyList<Key> Of(string name) => _keys.TryGetValue(name, out Key[]? keys) ? keys : Array.Empty<Key>();

    /// <summary>Binds <paramref name="name"/> to exactly <paramref name="keys"/> (none: the name has no key); <see cref="Key.None"/> entries are left out.</summary>
    public void Set(string name, IEnumerable<Key> keys) => _keys[name] = keys.Where(k => k != Key.None).Distinct().ToArray();

    /// <summary>Back to the engine's own names and keys; names a game added are dropped.</summary>
    public void Reset()
    {
        _keys.Clear();
        foreach ((string name, Key[] keys) in EngineDefaults)
        {
            _keys[name] = keys;
        }
    }

    internal bool AnyHeld(HashSet<Key> held, string name)
    {
        if (!_keys.TryGetValue(name, out Key[]? keys))
        {
            return false;
        }
        foreach (Key k in keys)
        {
            if (held.Contains(k))
            {
                return true;
            }
        }
        return false;
    }
}
