using System.Numerics;

namespace Volkaris.Engine.Input;

/// <summary>The buttons of the first gamepad the game reads, named after where they sit on the pad.</summary>
public enum GamepadButton
{
    /// <summary>The lower face button (A on most pads).</summary>
    South,

    /// <summary>The right face button (B on most pads).</summary>
    East,
    Start,
    DpadLeft,
    DpadRight,
    DpadUp,
    DpadDown,

    /// <summary>The left face button (X on most pads).</summary>
    West,
    LeftShoulder,
    RightShoulder,
}

/// <summary>
/// The first gamepad in one frame, as plain data: the left stick (x right, y up, each −1..1) and the
/// buttons held and those that went down this frame, as bit masks (<see cref="Bit"/>).
/// The default value is no pad at all.
/// </summary>
public readonly record struct GamepadState(bool Connected, Vector2 LeftStick, int HeldMask, int PressedMask)
{
    public static GamepadState Of(Vector2 leftStick = default, IEnumerable<GamepadButton>? held = null, IEnumerable<GamepadButton>? pressed = null)
    {
        int pressedMask = BitMask.Of(pressed);
        return new GamepadState(true, leftStick, BitMask.Of(held) | pressedMask, pressedMask);
    }

    public bool IsHeld(GamepadButton button) => (HeldMask & Bit(button)) != 0;

    public bool WasPressed(GamepadButton button) => (PressedMask & Bit(button)) != 0;

    public static int Bit(GamepadButton button) => 1 << (int)button;
}
