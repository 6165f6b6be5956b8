using Raylib_cs;
using Volkaris.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>Gives the open window a picture for the task bar and window switcher.</summary>
public static unsafe class WindowIcon
{
    /// <summary>Hands the texels (bottom row first, as textures hold them) to the window, which keeps its own copy.</summary>
    public static void Apply(Texture icon)
    {
        var topRowFirst = new Rgba32[icon.Width * icon.Height];
        for (int y = 0; y < icon.Height; y++)
            icon.Pixels.Slice(y * icon.Width, icon.Width).CopyTo(topRowFirst.AsSpan((icon.Height - 1 - y) * icon.Width));
        fixed (Rgba32* data = topRowFirst)
        {
            RL.SetWindowIcon(new Image
            {
                Data = data,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
