namespace Volkaris.Engine.Input;

/// <summary>A set of keys or buttons as one integer, bit n standing for the enum value n.</summary>
internal static class BitMask
{
    public static int Of<T>(IEnumerable<T>? values) where T : struct, Enum
    {
        var mask = 0;
        if (values is null) return mask;
        foreach (var value in values) mask |= 1 << Convert.ToInt32(value);
        return mask;
    }
}
