/*
 * Gathers one frame of device input into a RawInput that the caller passes to Poll. Scripted input
 * from the overlay goes in first, and the devices are then merged over it. Key presses travel from
 * the window library's queue through ByNative into the KeyPressQueue, which hands them out frame
 * by frame, while held keys are read directly by walking KeyMap. Presses left waiting carry over
 * between polls, so one instance has to serve successive frames.
 */
using System.Numerics;
using Glyphcrawl.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Backend.Raylib.Input;

/// <summary>Keyboard, mouse and the first gamepad, read through the window library once a frame (key presses from its event queue).</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Must stay below KeyMap, because static initialisers run in textual order. ToDictionary
    /// throws on a repeated native key, so a native key may appear only once in the map.
    /// </summary>
    private static readonly Dictionary<int, Key> ByNative = KeyMap.ToDictionary(k => (int)k.Native, k => k.Key);

    private readonly KeyPressQueue _presses = new();

    /// <summary>Scripted input added on top (autopilot), if any.</summary>
    public IInputSource? Overlay { get; set; }

    public void Poll(long frame, RawInput into)
    {
        Overlay?.Poll(frame, into);
        // Zero means the queue is empty. Keys missing from the map are taken off the queue and
        // dropped.
        for (int native = RL.GetKeyPressed(); native != 0; native = RL.GetKeyPressed())
        {
            if (ByNative.TryGetValue(native, out Key pressed))
            {
                _presses.Add(pressed);
            }
        }
        // Runs after the drain, so a press reported now can count in this frame. Three quick
        // presses of one key are spread over three polls.
        _presses.TakeInto(into);
        foreach ((Key key, KeyboardKey native) in KeyMap)
        {
            if (RL.IsKeyDown(native))
            {
                into.KeysHeld.Add(key);
            }
        }
        // The OR keeps a button that the overlay already holds.
        into.PointerHeld[0] |= RL.IsMouseButtonDown(MouseButton.Left);
        into.PointerHeld[1] |= RL.IsMouseButtonDown(MouseButton.Right);
        into.PointerHeld[2] |= RL.IsMouseButtonDown(MouseButton.Middle);
        // The position replaces the overlay's, whereas the movement below is added to it.
        into.PointerPosition = RL.GetMousePosition();
        into.PointerDelta += RL.GetMouseDelta();
        if (RL.IsGamepadAvailable(0))
        {
            // The library reports stick up as negative Y, so the sign is flipped to make up
            // positive.
            into.LeftStick += new Vector2(Dead(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX)), -Dead(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            into.RightStick += new Vector2(Dead(RL.GetGamepadAxisMovement(0, GamepadAxis.RightX)), -Dead(RL.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
            Pad(into, GamepadButton.RightFaceDown, PadButton.South);
            Pad(into, GamepadButton.RightFaceRight, PadButton.East);
            Pad(into, GamepadButton.RightFaceLeft, PadButton.West);
            Pad(into, GamepadButton.RightFaceUp, PadButton.North);
            Pad(into, GamepadButton.LeftTrigger1, PadButton.LeftShoulder);
            Pad(into, GamepadButton.RightTrigger1, PadButton.RightShoulder);
            Pad(into, GamepadButton.MiddleRight, PadButton.Start);
            Pad(into, GamepadButton.MiddleLeft, PadButton.Select);
            Pad(into, GamepadButton.LeftFaceUp, PadButton.DPadUp);
            Pad(into, GamepadButton.LeftFaceDown, PadButton.DPadDown);
            Pad(into, GamepadButton.LeftFaceLeft, PadButton.DPadLeft);
            Pad(into, GamepadButton.LeftFaceRight, PadButton.DPadRight);
        }
    }

    /// <summary>
    /// Applied per axis without rescaling: 0.1 gives 0, but 0.15 passes unchanged.
    /// </summary>
    private static float Dead(float v) => MathF.Abs(v) < 0.15f ? 0f : v;

    private static void Pad(RawInput into, GamepadButton native, PadButton button)
    {
        if (RL.IsGamepadButtonDown(0, native))
        {
            into.PadHeld.Add(button);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Relies on both enums numbering their letters consecutively; the digit and function key
        // loops need the same of theirs.
        for (int i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        }
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        for (int i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        return list.ToArray();
    }
}
