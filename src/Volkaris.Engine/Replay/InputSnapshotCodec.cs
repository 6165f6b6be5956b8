using System.Globalization;
using System.Numerics;
using System.Text;
using Volkaris.Engine.Input;

namespace Volkaris.Engine.Replay;

/// <summary>
/// One frame's input as a short line of space-separated tokens, each a letter and its values:
/// <c>h</c> keys held and <c>p</c> keys pressed (hexadecimal masks), <c>m</c> the mouse position,
/// <c>b</c> the mouse button (1 held, 2 pressed, 4 released), <c>t</c> one touch (finger, phase, x, y),
/// <c>g</c> the gamepad (stick x, y, buttons held and pressed), <c>u</c> the window without focus.
/// Empty input is an empty line. Typed and pasted text is never written: it could be a password.
/// </summary>
public static class InputSnapshotCodec
{
    /// <summary>The snapshot's properties a replay carries; every public property is here or in <see cref="Unrecorded"/>.</summary>
    public static readonly IReadOnlyList<string> Recorded =
    [
        nameof(InputSnapshot.HeldMask), nameof(InputSnapshot.PressedMask), nameof(InputSnapshot.MousePosition),
        nameof(InputSnapshot.MouseHeld), nameof(InputSnapshot.MousePressed), nameof(InputSnapshot.MouseReleased),
        nameof(InputSnapshot.Touches), nameof(InputSnapshot.Gamepad), nameof(InputSnapshot.WindowFocused),
    ];

    /// <summary>Left out on purpose: text typed or pasted into a field may be a password.</summary>
    public static readonly IReadOnlyList<string> Unrecorded = [nameof(InputSnapshot.TypedText), nameof(InputSnapshot.PastedText)];

    /// <summary>More touches than any screen reports mark a hostile line.</summary>
    public const int MaxTouches = 20;

    public static string Encode(InputSnapshot input)
    {
        var line = new StringBuilder();
        void Token(string text)
        {
            if (line.Length > 0) line.Append(' ');
            line.Append(text);
        }

        if (input.HeldMask != 0) Token($"h{input.HeldMask:x}");
        if (input.PressedMask != 0) Token($"p{input.PressedMask:x}");
        if (input.MousePosition != Vector2.Zero) Token($"m{Number(input.MousePosition.X)},{Number(input.MousePosition.Y)}");
        int buttons = (input.MouseHeld ? 1 : 0) | (input.MousePressed ? 2 : 0) | (input.MouseReleased ? 4 : 0);
        if (buttons != 0) Token($"b{buttons}");
        foreach (var touch in input.Touches)
            Token($"t{touch.FingerId.ToString(CultureInfo.InvariantCulture)},{(int)touch.Phase},{Number(touch.Position.X)},{Number(touch.Position.Y)}");
        if (input.Gamepad is { Connected: true } pad)
            Token($"g{Number(pad.LeftStick.X)},{Number(pad.LeftStick.Y)},{pad.HeldMask:x},{pad.PressedMask:x}");
        if (!input.WindowFocused) Token("u");
        return line.ToString();
    }

    /// <summary>Reads a line written by <see cref="Encode"/>; a malformed one throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static InputSnapshot Decode(string line)
    {
        if (line.Length == 0) return InputSnapshot.Empty;
        int held = 0, pressed = 0, buttons = 0;
        var mouse = Vector2.Zero;
        var touches = new List<Touch>();
        GamepadState pad = default;
        bool focused = true;
        foreach (var token in line.Split(' '))
        {
            if (token.Length == 0) throw new FormatException("two spaces in a row");
            var value = token[1..];
            switch (token[0])
            {
                case 'h': held = Hex(value, token); break;
                case 'p': pressed = Hex(value, token); break;
                case 'm': mouse = Point(Parts(value, 2, token), 0, token); break;
                case 'b':
                    buttons = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var b) && b is >= 0 and <= 7
                        ? b : throw Bad(token);
                    break;
                case 't':
                    if (touches.Count == MaxTouches) throw new FormatException($"more than {MaxTouches} touches");
                    var touch = Parts(value, 4, token);
                    if (!int.TryParse(touch[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var finger)
                        || !int.TryParse(touch[1], NumberStyles.None, CultureInfo.InvariantCulture, out var phase)
                        || !Enum.IsDefined((TouchPhase)phase))
                        throw Bad(token);
                    touches.Add(new Touch(finger, (TouchPhase)phase, Point(touch, 2, token)));
                    break;
                case 'g':
                    var parts = Parts(value, 4, token);
                    var stick = Point(parts, 0, token);
                    if (MathF.Abs(stick.X) > 1f || MathF.Abs(stick.Y) > 1f) throw Bad(token);
                    pad = new GamepadState(true, stick, Hex(parts[2], token), Hex(parts[3], token));
                    break;
                case 'u':
                    focused = value.Length == 0 ? false : throw Bad(token);
                    break;
                default:
                    throw Bad(token);
            }
        }
        return InputSnapshot.FromMasks(held, pressed, mouse, (buttons & 1) != 0, (buttons & 2) != 0, (buttons & 4) != 0,
            touches.Count == 0 ? Array.Empty<Touch>() : touches, "", "", pad, focused);
    }

    /// <summary>The shortest text that reads back as exactly the same float.</summary>
    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A finite float written by <see cref="Number"/>, or null.</summary>
    public static float? ParseNumber(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : null;

    private static string[] Parts(string value, int count, string token)
    {
        var parts = value.Split(',');
        return parts.Length == count ? parts : throw Bad(token);
    }

    private static Vector2 Point(string[] parts, int first, string token) =>
        ParseNumber(parts[first]) is { } x && ParseNumber(parts[first + 1]) is { } y ? new Vector2(x, y) : throw Bad(token);

    private static int Hex(string text, string token) =>
        text.Length is > 0 and <= 8 && int.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var mask)
            ? mask : throw Bad(token);

    private static FormatException Bad(string token) =>
        new($"unreadable input '{ReplayReader.Clip(token)}'");
}
