namespace Volkaris.Engine.Rendering;

/// <summary>A rectangle of texels; (X, Y) is its lower-left texel, rows counted from the bottom.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool FitsIn(int width, int height) =>
        X >= 0 && Y >= 0 && Width > 0 && Height > 0 && X + Width <= width && Y + Height <= height;
}
