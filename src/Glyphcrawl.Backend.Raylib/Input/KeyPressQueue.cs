using Glyphcrawl.Engine.Input;

namespace Glyphcrawl.Backend.Raylib.Input;

/// <summary>
/// Key presses taken from the window library's event queue, so that a key pressed and let go between
/// two frames still counts. Each frame gets at most one press of a key; more presses of the same key
/// wait for the following frames, so a quick burst of presses is never merged into one.
/// </summary>
public sealed class KeyPressQueue
{
    /// <summary>Presses of one key kept waiting at the most (a key held down by a stuck repeat must not pile up).</summary>
    public const int MaxWaiting = 16;

    private readonly Dictionary<Key, int> _waiting = new();
    private readonly List<Key> _keys = new();

    /// <summary>A press reported by the device since the last frame.</summary>
    public void Add(Key key) => _waiting[key] = Math.Min(MaxWaiting, _waiting.GetValueOrDefault(key) + 1);

    /// <summary>Gives this frame one press of every key that has one waiting: pressed, and held for the frame.</summary>
    public void TakeInto(RawInput into)
    {
        _keys.Clear();
        foreach (Key k in _waiting.Keys)
        {
            _keys.Add(k);
        }
        foreach (Key k in _keys)
        {
            into.KeysPressed.Add(k);
            into.KeysHeld.Add(k);
            int left = _waiting[k] - 1;
            if (left == 0)
            {
                _waiting.Remove(k);
            }
            else
            {
                _waiting[k] = left;
            }
        }
    }
}
