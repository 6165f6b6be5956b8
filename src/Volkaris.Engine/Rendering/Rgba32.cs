namespace Volkaris.Engine.Rendering;

/// <summary>One 8-bit RGBA texel, straight (not premultiplied) alpha.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba32 Clear = new(0, 0, 0, 0);

    /// <summary>Quantises each channel to 0..255, clamping first and rounding half to even.</summary>
    public static Rgba32 From(Color color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float channel) => (byte)GameMath.RoundToInt(GameMath.Clamp01(channel) * 255f);
}
