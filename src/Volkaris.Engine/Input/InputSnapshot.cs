using System.Numerics;

namespace Volkaris.Engine.Input;

/// <summary>
/// Everything the player did, frozen for one frame. Screen positions are in pixels with the
/// origin at the bottom-left corner and y up, the same frame the interface and cameras use.
/// </summary>
public sealed class InputSnapshot
{
    public static readonly InputSnapshot Empty = new();

    private readonly int heldMask;
    private readonly int pressedMask;

    public InputSnapshot(
        IEnumerable<Key>? held = null,
        IEnumerable<Key>? pressed = null,
        Vector2 mousePosition = default,
        bool mouseHeld = false,
        bool mousePressed = false,
        bool mouseReleased = false,
        IReadOnlyList<Touch>? touches = null,
        string typedText = "",
        string pastedText = "",
        GamepadState gamepad = default,
        bool windowFocused = true)
        : this(BitMask.Of(held), BitMask.Of(pressed), mousePosition, mouseHeld, mousePressed, mouseReleased,
            touches ?? Array.Empty<Touch>(), typedText, pastedText, gamepad, windowFocused)
    {
    }

    /// <summary>A snapshot from key bit masks (<see cref="Bit"/>), as a backend polls them.</summary>
    public static InputSnapshot FromMasks(
        int heldMask,
        int pressedMask,
        Vector2 mousePosition,
        bool mouseHeld,
        bool mousePressed,
        bool mouseReleased,
        IReadOnlyList<Touch> touches,
        string typedText,
        string pastedText,
        GamepadState gamepad = default,
        bool windowFocused = true) =>
        new(heldMask, pressedMask, mousePosition, mouseHeld, mousePressed, mouseReleased, touches, typedText, pastedText, gamepad, windowFocused);

    private InputSnapshot(int heldMask, int pressedMask, Vector2 mousePosition, bool mouseHeld, bool mousePressed,
        bool mouseReleased, IReadOnlyList<Touch> touches, string typedText, string pastedText, GamepadState gamepad, bool windowFocused)
    {
        this.pressedMask = pressedMask;
        this.heldMask = heldMask | pressedMask;
        MousePosition = mousePosition;
        MouseHeld = mouseHeld || mousePressed;
        MousePressed = mousePressed;
        MouseReleased = mouseReleased;
        Touches = touches;
        TypedText = typedText;
        PastedText = pastedText;
        Gamepad = gamepad;
        WindowFocused = windowFocused;
    }

    public bool IsHeld(Key key) => (heldMask & Bit(key)) != 0;

    /// <summary>The key went down in this frame (text-field keys also repeat while held).</summary>
    public bool WasPressed(Key key) => (pressedMask & Bit(key)) != 0;

    public static int Bit(Key key) => 1 << (int)key;

    /// <summary>The keys held, one bit each (<see cref="Bit"/>); keys pressed this frame count as held.</summary>
    public int HeldMask => heldMask;

    /// <summary>The keys that went down this frame, one bit each (<see cref="Bit"/>).</summary>
    public int PressedMask => pressedMask;

    public Vector2 MousePosition { get; }
    public bool MouseHeld { get; }
    public bool MousePressed { get; }
    public bool MouseReleased { get; }
    public IReadOnlyList<Touch> Touches { get; }

    /// <summary>Printable characters typed in this frame, in order.</summary>
    public string TypedText { get; }

    /// <summary>The clipboard's text when Ctrl+V was pressed in this frame, else empty.</summary>
    public string PastedText { get; }

    /// <summary>The first gamepad; not <see cref="GamepadState.Connected"/> when there is none.</summary>
    public GamepadState Gamepad { get; }

    /// <summary>Whether the window has the keyboard focus (true where there is no window).</summary>
    public bool WindowFocused { get; }
}
