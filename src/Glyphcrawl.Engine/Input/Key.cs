namespace Glyphcrawl.Engine.Input;

/// <summary>
/// Keyboard keys the engine knows. The numbers are kept in stored key bindings: a new key takes the
/// next free number, and no key's number ever changes.
/// </summary>
public enum Key
{
    None = 0,
    A = 1, B = 2, C = 3, D = 4, E = 5, F = 6, G = 7, H = 8, I = 9, J = 10, K = 11, L = 12, M = 13, N = 14, O = 15, P = 16, Q = 17, R = 18, S = 19, T = 20, U = 21, V = 22, W = 23, X = 24, Y = 25, Z = 26,
    Alpha0 = 27, Alpha1 = 28, Alpha2 = 29, Alpha3 = 30, Alpha4 = 31, Alpha5 = 32, Alpha6 = 33, Alpha7 = 34, Alpha8 = 35, Alpha9 = 36,
    Space = 37, Enter = 38, Escape = 39, Tab = 40, Backspace = 41,
    Left = 42, Right = 43, Up = 44, Down = 45,
    LeftShift = 46, RightShift = 47, LeftControl = 48, RightControl = 49, LeftAlt = 50, RightAlt = 51,
    F1 = 52, F2 = 53, F3 = 54, F4 = 55, F5 = 56, F6 = 57, F7 = 58, F8 = 59, F9 = 60, F10 = 61, F11 = 62, F12 = 63,
}

/// <summary>Gamepad buttons the engine knows.</summary>
public enum PadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Start, Select,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}
