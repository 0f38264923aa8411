using Glyphcrawl.Engine.Input;

namespace Glyphcrawl.Game.Movement;

/// <summary>The throw: the secondary pointer button (right click), the throw key (G unless rebound) or either gamepad shoulder, pressed this frame.</summary>
public static class ThrowInput
{
    public static bool Pressed(InputState input) =>
        input.GetPointerButtonDown(1) || input.GetBindingDown(UI.ControlBindings.ThrowInput) || input.GetPadButtonDown(PadButton.LeftShoulder) || input.GetPadButtonDown(PadButton.RightShoulder);
}
