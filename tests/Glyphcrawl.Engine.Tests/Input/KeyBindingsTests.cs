/*
 * Checks that key bindings decide which keys work the named axes, buttons and a game's own names.
 * A test changes the host's Bindings, scripts raw keys for numbered frames, and lets Track load an
 * empty scene and read one value per frame. Rebinding replaces the keys of a name but leaves its
 * gamepad sources alone. The last test pins the numeric values of some keys, because saved
 * bindings store them.
 */
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Input;

/// <summary>Keys given to the named axes and buttons (and to a game's own names) work them in place of the usual ones.</summary>
public class KeyBindingsTests
{
    private static List<T> Track<T>(TestHost t, int frames, Func<InputState, T> read)
    {
        // The tests set their bindings before calling this, so they rely on bindings outlasting a
        // scene load.
        t.Load(_ => { });
        var seen = new List<T>();
        for (int i = 0; i < frames; i++)
        {
            t.Step();
            seen.Add(read(t.Host.Input));
        }
        return seen;
    }

    [Fact]
    public void Rebound_walking_keys_drive_the_axes_and_the_old_ones_no_longer_do()
    {
        using TestHost t = new();
        t.Host.Input.Bindings.Set(KeyBindings.VerticalPositive, new[] { Key.I });
        // A name can hold several keys, and either of them is enough: frame 3 holds H without J
        // and still reads -1.
        t.Host.Input.Bindings.Set(KeyBindings.HorizontalNegative, new[] { Key.J, Key.H });
        t.Input.At(1, r => r.KeysHeld.Add(Key.I));
        t.Input.At(2, r => r.KeysHeld.Add(Key.W));
        t.Input.At(3, r => r.KeysHeld.Add(Key.H));
        t.Input.At(4, r => r.KeysHeld.Add(Key.A));
        List<(float V, float H)> seen = Track(t, 5, i => (i.GetAxis("Vertical"), i.GetAxis("Horizontal")));
        Assert.Equal(new[] { (0f, 0f), (1f, 0f), (0f, 0f), (0f, -1f), (0f, 0f) }, seen);
    }

    [Fact]
    public void The_second_sideways_pair_steps_only_while_it_is_asked_to()
    {
        using TestHost t = new();
        t.Host.Input.Bindings.Set(KeyBindings.HorizontalAltPositive, new[] { Key.L });
        t.Input.Held.KeysHeld.Add(Key.L);
        List<float> seen = Track(t, 1, i => i.GetAxis("Horizontal"));
        // L stays in Held, so the change from 1 to 0 comes from this switch and not from letting
        // go of the key.
        t.Host.Input.ArrowKeysStrafe = false;
        t.Step();
        seen.Add(t.Host.Input.GetAxis("Horizontal"));
        Assert.Equal(new[] { 1f, 0f }, seen);
        Assert.True(t.Host.Input.GetBinding(KeyBindings.HorizontalAltPositive), "the game still reads the pair itself");
    }

    [Fact]
    public void A_name_with_two_keys_goes_down_once_when_the_second_joins_the_first_and_up_when_both_are_let_go()
    {
        using TestHost t = new();
        t.Host.Input.Bindings.Set("Map", new[] { Key.M, Key.N });
        t.Input.At(1, r => r.KeysHeld.Add(Key.M));
        t.Input.At(2, r => r.KeysHeld.UnionWith(new[] { Key.M, Key.N }));
        t.Input.At(3, r => r.KeysHeld.Add(Key.N));
        List<(bool Held, bool Down, bool Up)> seen = Track(t, 5, i => (i.GetBinding("Map"), i.GetBindingDown("Map"), i.GetBindingUp("Map")));
        // The binding is one state over both keys. N joining in frame 2 and M leaving in frame 3
        // cause no edge, as one key is still down; Up comes in frame 4, when neither is held.
        Assert.Equal(new[] { (false, false, false), (true, true, false), (true, false, false), (true, false, false), (false, false, true) }, seen);
    }

    [Fact]
    public void A_button_keeps_its_pointer_and_gamepad_whatever_its_keys_and_reset_brings_the_usual_keys_back()
    {
        using TestHost t = new();
        // An empty list is a valid binding that leaves the button without keys: Space does nothing
        // in frame 1, yet the gamepad's North still works it in frame 2.
        t.Host.Input.Bindings.Set("Jump", Array.Empty<Key>());
        t.Input.At(1, r => r.KeysHeld.Add(Key.Space));
        t.Input.At(2, r => r.PadHeld.Add(PadButton.North));
        List<bool> seen = Track(t, 3, i => i.GetButton("Jump"));
        Assert.Equal(new[] { false, false, true }, seen);
        t.Host.Input.Bindings.Reset();
        Assert.Equal(new[] { Key.Space }, t.Host.Input.Bindings.Of("Jump"));
        // A name that was not bound gives an empty list, so callers can loop over the result
        // without a check.
        Assert.Empty(t.Host.Input.Bindings.Of("Map"));
    }

    [Fact]
    public void Stored_key_numbers_stay_what_they_were()
    {
        // Saved key bindings hold these numbers: a renumbered key would give a player another key.
        Assert.Equal(
            new[] { 1, 23, 26, 27, 36, 37, 38, 39, 42, 45, 48, 63 },
            new[] { Key.A, Key.W, Key.Z, Key.Alpha0, Key.Alpha9, Key.Space, Key.Enter, Key.Escape, Key.Left, Key.Down, Key.LeftControl, Key.F12 }.Select(k => (int)k));
    }
}
