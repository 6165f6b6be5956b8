using Volkaris.Engine;
using Volkaris.Engine.Rendering;

namespace Volkaris.Game;

/// <summary>
/// The game's icon, made with the interface's own painters: a lit blue button face with its gloss and
/// the menu's yellow ring on it, like a coin. Painted at the size asked for, so every size is sharp.
/// </summary>
public static class AppIconPainter
{
    /// <summary>The icon's file name, without its extension, wherever it is installed.</summary>
    public const string IconName = "volkaris";

    public const int MinimumSize = 16;

    private static readonly Color Face = new(0.08f, 0.62f, 0.98f);
    private static readonly Color Coin = new(1f, 0.74f, 0.06f);
    private static readonly Color RingTint = new(1f, 0.92f, 0.18f, 0.92f);
    private static readonly Color GlossTint = new(1f, 1f, 1f, 0.62f);

    /// <summary>size × size texels, bottom row first, straight alpha, transparent outside the rounded face.</summary>
    public static Rgba32[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, MinimumSize);
        var canvas = new Color[size * size];
        int radius = Math.Max(1, GameMath.RoundToInt(size * 0.13f));
        Draw(canvas, size, 0, 0, size, size, UiGradientFactory.FacePainter(Face, radius, size, size), Color.White);

        // The gloss lies over the upper half of the face, brightest at its lower edge, as on the buttons.
        int inset = size / 16;
        int glossHeight = size / 2 - inset;
        Draw(canvas, size, inset, size / 2, size - 2 * inset, glossHeight,
            UiGradientFactory.GlossPainter(Math.Max(1, radius / 2), size - 2 * inset, glossHeight), GlossTint);

        // The ring's glow reaches past its own square, so it is laid over the whole icon, centred.
        int ring = GameMath.RoundToInt(size * 0.7f);
        float shift = (size - ring) / 2f;
        var ringPainter = UiGradientFactory.RingPainter(ring);
        Draw(canvas, size, 0, 0, size, size, (x, y) => ringPainter(GameMath.RoundToInt(x - shift), GameMath.RoundToInt(y - shift)), RingTint);

        // A round golden face fills the ring, so together they read as a coin.
        int coin = GameMath.RoundToInt(size * 0.34f) | 1;
        int coinOffset = (size - coin) / 2;
        Draw(canvas, size, coinOffset, coinOffset, coin, coin, UiGradientFactory.FacePainter(Coin, coin / 3, coin, coin), Color.White);

        return Array.ConvertAll(canvas, Rgba32.From);
    }

    /// <summary>Lays a tinted layer of width × height pixels over the canvas with its lower-left corner at (left, bottom).</summary>
    private static void Draw(Color[] canvas, int size, int left, int bottom, int width, int height, Func<int, int, Color> layer, Color tint)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                ref var below = ref canvas[(bottom + y) * size + left + x];
                below = Over(layer(x, y) * tint, below);
            }
    }

    /// <summary>Straight-alpha "over" compositing.</summary>
    private static Color Over(Color top, Color below)
    {
        float alpha = top.A + below.A * (1f - top.A);
        if (alpha <= 0f) return Color.Clear;
        float belowWeight = below.A * (1f - top.A);
        return new Color(
            (top.R * top.A + below.R * belowWeight) / alpha,
            (top.G * top.A + below.G * belowWeight) / alpha,
            (top.B * top.A + below.B * belowWeight) / alpha,
            alpha);
    }
}
