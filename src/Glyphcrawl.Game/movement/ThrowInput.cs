using Glyphcrawl.Engine.Input;

namespace Glyphcrawl.Game.Movement;

/// <summary>The throw: the secondary pointer button (right click) or either gamepad shoulder, pressed this frame.</summary>
public static class ThrowInput
{
    public static bool Pressed(InputState input) =>
        input.GetPointerButtonDown(1) || input.GetPadButtonDown(PadButton.LeftShoulder) || input.GetPadButtonDown(PadButton.RightShoulder);
}
