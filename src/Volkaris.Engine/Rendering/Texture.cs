namespace Volkaris.Engine.Rendering;

/// <summary>
/// A picture made of texels in memory, row 0 at the bottom. The drawing backend uploads it whenever
/// <see cref="Version"/> differs from the version it last uploaded; a texture that is not
/// <see cref="KeepReadable"/> gives up its memory copy after that upload.
/// </summary>
public sealed class Texture
{
    private Rgba32[]? pixels;

    /// <summary>Takes ownership of <paramref name="pixels"/>: width × height texels, bottom row first.</summary>
    public Texture(
        string name,
        int width,
        int height,
        Rgba32[] pixels,
        TextureFilter filter = TextureFilter.Bilinear,
        TextureWrap wrap = TextureWrap.Repeat,
        bool keepReadable = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != width * height)
            throw new ArgumentException($"Expected {width * height} texels, got {pixels.Length}.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Filter = filter;
        Wrap = wrap;
        KeepReadable = keepReadable;
        this.pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; }
    public TextureWrap Wrap { get; }

    /// <summary>Whether the texels stay in memory after the backend has uploaded them.</summary>
    public bool KeepReadable { get; }

    /// <summary>Starts at 1 and grows with every change of the texels.</summary>
    public int Version { get; private set; } = 1;

    public bool HasPixels => pixels is not null;

    /// <summary>All texels, bottom row first.</summary>
    public ReadOnlySpan<Rgba32> Pixels => pixels ?? throw Released();

    public Rgba32 GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside {Width} × {Height}.");
        return Pixels[y * Width + x];
    }

    /// <summary>Replaces a block of texels (block rows bottom first) and bumps the version.</summary>
    public void Write(PixelRect area, ReadOnlySpan<Rgba32> block)
    {
        var target = pixels ?? throw Released();
        if (!area.FitsIn(Width, Height))
            throw new ArgumentOutOfRangeException(nameof(area), $"{area} lies outside {Width} × {Height}.");
        if (block.Length != area.Width * area.Height)
            throw new ArgumentException($"Expected {area.Width * area.Height} texels, got {block.Length}.", nameof(block));
        for (int row = 0; row < area.Height; row++)
            block.Slice(row * area.Width, area.Width).CopyTo(target.AsSpan((area.Y + row) * Width + area.X));
        Version++;
    }

    /// <summary>Called by the backend once the current version is on the graphics device.</summary>
    public void OnUploaded()
    {
        if (!KeepReadable)
            pixels = null;
    }

    private InvalidOperationException Released() =>
        new($"Texture '{Name}' was uploaded without a readable copy.");
}
