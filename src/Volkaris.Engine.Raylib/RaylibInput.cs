/*
 * Poll turns raylib's input state into one InputSnapshot, packing keys and pad buttons into bit
 * masks through the two mapping tables. Two fields carry state beyond a single call: the tapped
 * keys, which WasPressed reads until the next Poll, and the last touch positions, from which touch
 * phases are derived. Poll must therefore run before WasPressed is asked about a frame. Mouse,
 * touch and stick values are all turned so that y grows upwards.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Volkaris.Engine.Input;
using GamepadButton = Volkaris.Engine.Input.GamepadButton;
using NativePadButton = Raylib_cs.GamepadButton;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>Polls the window's keyboard, mouse, touches, first gamepad and focus into one snapshot per frame.</summary>
public sealed class RaylibInput
{
    /// <summary>
    /// Several native keys may share one game key: both shifts set the same bit, so Shift stays
    /// held until the second of them is released.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Native)[] KeyMap =
    {
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Escape, KeyboardKey.Escape), (Key.Return, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.P, KeyboardKey.P), (Key.M, KeyboardKey.M), (Key.H, KeyboardKey.H), (Key.N, KeyboardKey.N),
        (Key.Tab, KeyboardKey.Tab), (Key.Shift, KeyboardKey.LeftShift), (Key.Shift, KeyboardKey.RightShift),
        (Key.E, KeyboardKey.E), (Key.O, KeyboardKey.O),
        (Key.One, KeyboardKey.One), (Key.Two, KeyboardKey.Two), (Key.Three, KeyboardKey.Three),
    };

    private const int FirstPad = 0;

    private static readonly (GamepadButton Button, NativePadButton Native)[] PadMap =
    {
        (GamepadButton.South, NativePadButton.RightFaceDown),
        (GamepadButton.East, NativePadButton.RightFaceRight),
        (GamepadButton.Start, NativePadButton.MiddleRight),
        (GamepadButton.DpadLeft, NativePadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, NativePadButton.LeftFaceRight),
        (GamepadButton.DpadUp, NativePadButton.LeftFaceUp),
        (GamepadButton.DpadDown, NativePadButton.LeftFaceDown),
        (GamepadButton.West, NativePadButton.RightFaceLeft),
        (GamepadButton.LeftShoulder, NativePadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, NativePadButton.RightTrigger1),
    };

    /// <summary>
    /// Indexed by native key code; a code outside 0 to 511 is ignored by both the writer and
    /// WasPressed, whose cast to uint also rules out negatives.
    /// </summary>
    private readonly bool[] tapped = new bool[512];
    private readonly StringBuilder typed = new();
    /// <summary>
    /// Touch id to its flipped position at the previous poll. An entry lives from Began until Ended
    /// is reported.
    /// </summary>
    private readonly Dictionary<int, Vector2> lastTouches = new();

    /// <summary>
    /// Call it once per frame: it empties the window's key and character queues and advances the
    /// touch phases, so a second call would lose taps and turn Began into Stationary.
    /// </summary>
    public InputSnapshot Poll()
    {
        // A tap that goes down and up between two frames never shows as held; the window's queue of
        // pressed keys still has it, which matters when frames are slow.
        Array.Clear(tapped);
        for (var native = RL.GetKeyPressed(); native != 0; native = RL.GetKeyPressed())
            if ((uint)native < tapped.Length) tapped[native] = true;

        int heldMask = 0, pressedMask = 0;
        foreach (var (key, native) in KeyMap)
        {
            if (RL.IsKeyDown(native)) heldMask |= InputSnapshot.Bit(key);
            // Backspace repeats while held, as text fields expect.
            if (WasPressed(native) || (key == Key.Backspace && RL.IsKeyPressedRepeat(native)))
                pressedMask |= InputSnapshot.Bit(key);
        }

        typed.Clear();
        // Zero marks the empty queue. Codes below 32 are control characters and are dropped; a
        // code point above 0xFFFF is appended as two chars.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32) typed.Append(char.ConvertFromUtf32(c));

        var control = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        // A clipboard without text gives null, which becomes an empty string.
        var pasted = control && RL.IsKeyPressed(KeyboardKey.V) ? RL.GetClipboardText_() ?? "" : "";

        var height = RL.GetScreenHeight();
        // Measured from the top edge; in a window 720 high, y = 100 becomes 620 in the snapshot.
        var mouse = RL.GetMousePosition();
        return InputSnapshot.FromMasks(
            heldMask, pressedMask,
            new Vector2(mouse.X, height - mouse.Y),
            RL.IsMouseButtonDown(MouseButton.Left),
            RL.IsMouseButtonPressed(MouseButton.Left),
            RL.IsMouseButtonReleased(MouseButton.Left),
            PollTouches(height),
            typed.Length == 0 ? "" : typed.ToString(),
            pasted,
            PollGamepad(),
            RL.IsWindowFocused());
    }

    private static GamepadState PollGamepad()
    {
        // Without a pad the default state reports no buttons and a centred stick.
        if (!RL.IsGamepadAvailable(FirstPad)) return default;
        int held = 0, pressed = 0;
        foreach (var (button, native) in PadMap)
        {
            if (RL.IsGamepadButtonDown(FirstPad, native)) held |= GamepadState.Bit(button);
            if (RL.IsGamepadButtonPressed(FirstPad, native)) pressed |= GamepadState.Bit(button);
        }
        // The pad reports down as positive y; the game's frame has y up.
        var stick = new Vector2(RL.GetGamepadAxisMovement(FirstPad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(FirstPad, GamepadAxis.LeftY));
        // A button pressed this frame counts as held too, even if it is already up again.
        return new GamepadState(true, stick, held | pressed, pressed);
    }

    /// <summary>Whether the key went down in the frame the last <see cref="Poll"/> read, even if it is already up again.</summary>
    public bool WasPressed(KeyboardKey native) => RL.IsKeyPressed(native) || ((uint)native < tapped.Length && tapped[(int)native]);

    /// <summary>
    /// Raylib lists just the touches now down, so phases come from comparing ids and positions with
    /// the previous poll.
    /// </summary>
    private IReadOnlyList<Touch> PollTouches(int height)
    {
        var count = RL.GetTouchPointCount();
        // With no touches now but some remembered, the method must go on, or their Ended would not
        // be reported.
        if (count == 0 && lastTouches.Count == 0) return Array.Empty<Touch>();

        var touches = new List<Touch>(count + lastTouches.Count);
        var seen = new HashSet<int>();
        for (var i = 0; i < count; i++)
        {
            var id = RL.GetTouchPointId(i);
            var raw = RL.GetTouchPosition(i);
            var position = new Vector2(raw.X, height - raw.Y);
            // The comparison is exact: an id seen at (10, 620) is Stationary at (10, 620) and
            // Moved at (10, 621).
            var phase = !lastTouches.TryGetValue(id, out var before) ? TouchPhase.Began
                : before == position ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(id, phase, position));
            lastTouches[id] = position;
            seen.Add(id);
        }
        // Remembered ids missing from this poll end once, at their last known position, and are
        // then forgotten, so a reused id begins anew. The keys are copied because the loop removes
        // entries.
        foreach (var id in lastTouches.Keys.ToArray())
        {
            if (seen.Contains(id)) continue;
            touches.Add(new Touch(id, TouchPhase.Ended, lastTouches[id]));
            lastTouches.Remove(id);
        }
        return touches;
    }
}
