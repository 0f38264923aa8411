namespace Glyphcrawl.Engine.Input;

/// <summary>
/// The names that input files use for keys, pointer buttons and gamepad buttons: keys as the controls
/// table writes them ("W", "Enter", "Escape", "Space", "F12", "1" for the digit keys), compared ignoring
/// letter case.
/// </summary>
public static class InputNames
{
    private static readonly Dictionary<string, Key> Keys = BuildKeys();
    private static readonly Dictionary<string, PadButton> Pads = BuildPads();
    private static readonly Dictionary<string, int> Pointers = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Left"] = 0,
        ["Right"] = 1,
        ["Middle"] = 2,
    };

    private static readonly string[] PointerNames = { "Left", "Right", "Middle" };

    public static bool TryKey(string name, out Key key) => Keys.TryGetValue(name, out key) && key != Key.None;

    public static bool TryPad(string name, out PadButton button) => Pads.TryGetValue(name, out button);

    /// <summary>Pointer buttons: Left 0, Right 1, Middle 2.</summary>
    public static bool TryPointer(string name, out int button) => Pointers.TryGetValue(name, out button);

    /// <summary>The name a recording writes for <paramref name="key"/>: digits as "0" to "9", the rest as named.</summary>
    public static string Of(Key key) => key is >= Key.Alpha0 and <= Key.Alpha9 ? ((char)('0' + (key - Key.Alpha0))).ToString() : key.ToString();

    public static string Of(PadButton button) => button.ToString();

    public static string OfPointer(int button) => PointerNames[button];

    private static Dictionary<string, Key> BuildKeys()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (Key k in Enum.GetValues<Key>())
        {
            d[k.ToString()] = k;
            d[Of(k)] = k;
        }
        d["Return"] = Key.Enter;
        d["Esc"] = Key.Escape;
        return d;
    }

    private static Dictionary<string, PadButton> BuildPads()
    {
        var d = new Dictionary<string, PadButton>(StringComparer.OrdinalIgnoreCase);
        foreach (PadButton b in Enum.GetValues<PadButton>())
        {
            d[b.ToString()] = b;
        }
        d["A"] = PadButton.South;
        d["B"] = PadButton.East;
        d["X"] = PadButton.West;
        d["Y"] = PadButton.North;
        d["Back"] = PadButton.Select;
        return d;
    }
}
