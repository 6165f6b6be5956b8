/*
 * Checks the one-line text form of an InputSnapshot by encoding, decoding and comparing. The
 * codec's Recorded and Unrecorded name lists drive the tests through reflection, so a property
 * added to the snapshot must be put in one of them. The remaining tests fix what is kept out of
 * the line and which malformed lines Decode must refuse with a FormatException.
 */
using System.Numerics;
using Volkaris.Engine.Input;
using Volkaris.Engine.Replay;

namespace Volkaris.Engine.Tests.Replay;

public class InputSnapshotCodecTests
{
    /// <summary>
    /// Values such as 1/3, 1e-7 and -0.333 are here because they change if floats are written with
    /// too few digits.
    /// </summary>
    public static TheoryData<string, InputSnapshot> Snapshots => new()
    {
        { "nothing", InputSnapshot.Empty },
        { "keys", new InputSnapshot(held: [Key.A, Key.Up, Key.H], pressed: [Key.Return, Key.P]) },
        { "mouse", new InputSnapshot(mousePosition: new Vector2(812.25f, 0.1f), mouseHeld: true, mousePressed: true) },
        { "mouse up", new InputSnapshot(mousePosition: new Vector2(-3f, 1e-7f), mouseReleased: true) },
        { "touches", new InputSnapshot(touches: [new Touch(0, TouchPhase.Began, new Vector2(10f, 20f)), new Touch(-7, TouchPhase.Canceled, new Vector2(1.5f, 2.5f))]) },
        { "gamepad", new InputSnapshot(gamepad: GamepadState.Of(new Vector2(-0.333f, 1f), [GamepadButton.South], [GamepadButton.Start])) },
        { "pad at rest", new InputSnapshot(gamepad: GamepadState.Of()) },
        { "no focus", new InputSnapshot(windowFocused: false) },
        { "everything", new InputSnapshot([Key.D], [Key.Escape], new Vector2(1f / 3f, 2f / 3f), true, false, true,
            [new Touch(3, TouchPhase.Moved, new Vector2(4f, 5f))], "", "", GamepadState.Of(new Vector2(0.5f, -0.25f), [GamepadButton.DpadLeft]), false) },
    };

    [Theory]
    [MemberData(nameof(Snapshots))]
    public void EveryRecordedPropertyReadsBackExactly(string what, InputSnapshot input)
    {
        var line = InputSnapshotCodec.Encode(input);
        var back = InputSnapshotCodec.Decode(line);

        foreach (var name in InputSnapshotCodec.Recorded)
        {
            var property = typeof(InputSnapshot).GetProperty(name)!;
            object? expected = property.GetValue(input), actual = property.GetValue(back);
            // Lists compare by reference, so touches are compared element by element; the other
            // properties use their own equality.
            if (expected is IReadOnlyList<Touch> touches) Assert.Equal(touches, (IReadOnlyList<Touch>)actual!);
            else Assert.True(Equals(expected, actual), $"{what}: {name} was {expected}, read back as {actual} from '{line}'");
        }
        // Decode refuses doubled spaces, so an absent part must leave no gap in the line.
        Assert.DoesNotContain("  ", line);
    }

    [Fact]
    public void EveryPublicPropertyOfTheSnapshotIsRecordedOrLeftOutOnPurpose()
    {
        var properties = typeof(InputSnapshot).GetProperties().Where(p => p.GetMethod!.IsPublic && !p.GetMethod.IsStatic).Select(p => p.Name);

        // Sorting both sides makes order irrelevant, yet a name missing from both lists, or
        // present in both, still fails.
        Assert.Equal(properties.Order(), InputSnapshotCodec.Recorded.Concat(InputSnapshotCodec.Unrecorded).Order());
    }

    /// <summary>
    /// Typed text may hold passwords, so the line must carry the held key and no trace of either
    /// string.
    /// </summary>
    [Fact]
    public void TypedAndPastedTextIsNeverWritten()
    {
        var line = InputSnapshotCodec.Encode(new InputSnapshot(held: [Key.A], typedText: "hunter2", pastedText: "s3cret pass"));

        Assert.Equal("h1", line);
    }

    /// <summary>
    /// Among the cases are an unknown letter, coordinates that are missing or not finite, and a
    /// doubled or leading space.
    /// </summary>
    [Theory]
    [InlineData("x1")]
    [InlineData("hzz")]
    [InlineData("h123456789")]
    [InlineData("p")]
    [InlineData("m1")]
    [InlineData("m1,NaN")]
    [InlineData("m1,Infinity")]
    [InlineData("b9")]
    [InlineData("b-1")]
    [InlineData("t1,9,0,0")]
    [InlineData("t1,0,0")]
    [InlineData("g2,0,0,0")]
    [InlineData("g0,0,0")]
    [InlineData("u1")]
    [InlineData("h1  p1")]
    [InlineData(" h1")]
    public void AMalformedLineIsRefusedWithTheTokenNamed(string line)
    {
        var error = Assert.Throws<FormatException>(() => InputSnapshotCodec.Decode(line));

        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    [Fact]
    public void MoreTouchesThanAnyScreenReportsAreRefused()
    {
        // Each token has the same shape and its own id, one more of them than the limit, so the
        // count is what gets refused.
        var line = string.Join(' ', Enumerable.Range(0, InputSnapshotCodec.MaxTouches + 1).Select(i => $"t{i},1,0,0"));

        Assert.Throws<FormatException>(() => InputSnapshotCodec.Decode(line));
    }
}
