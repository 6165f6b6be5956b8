/*
 * Hands out device texture ids for engine textures and glyph pages, uploading texels on demand.
 * Both Get overloads look up the stored entry and return its id while its version still matches;
 * otherwise they load a new texture or update the existing one in place, then store the version
 * and raise Uploads. An update keeps the id, so ids handed out earlier stay valid until Dispose.
 * The calls go to OpenGL, so they need the window's context to be current.
 */
using Raylib_cs;
using Volkaris.Engine.Text;
using EngineTexture = Volkaris.Engine.Rendering.Texture;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The graphics-device copies of the interface's textures and glyph pages. Each is uploaded once,
/// and again only when its version grows.
/// </summary>
public sealed unsafe class UiTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Uploaded> textures = new();
    private readonly Dictionary<AtlasPage, Uploaded> pages = new();
    private byte[] grayAlpha = [];

    /// <summary>Raylib's 1 × 1 white texture, for plain rectangles.</summary>
    public static uint White => Rlgl.GetTextureIdDefault();

    /// <summary>Textures and pages uploaded or updated so far: what was drawn from them may look different now.</summary>
    public int Uploads { get; private set; }

    public uint Get(EngineTexture texture)
    {
        // A texture whose version has moved on but which holds no pixels keeps its old copy, as
        // there is nothing to upload from.
        if (textures.TryGetValue(texture, out var known) && (known.Version == texture.Version || !texture.HasPixels))
            return known.Native.Id;
        // After a failed lookup this is the default struct, so Id 0 means not yet on the device;
        // OpenGL never generates that id.
        var native = known.Native;
        fixed (Rendering.Rgba32* texels = texture.Pixels)
        {
            if (native.Id == 0)
            {
                native = Load(texels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
                RL.SetTextureFilter(native, texture.Filter == Rendering.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                RL.SetTextureWrap(native, texture.Wrap == Rendering.TextureWrap.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            }
            else
            {
                // Reads as many texels as the width, height and format recorded at the first load
                // call for, so the texture must still have that size.
                RL.UpdateTexture(native, texels);
            }
        }
        textures[texture] = new Uploaded(native, texture.Version);
        Uploads++;
        texture.OnUploaded();
        return native.Id;
    }

    /// <summary>A glyph page as white with the coverage for alpha, so the text's colour tints it.</summary>
    public uint Get(AtlasPage page)
    {
        if (pages.TryGetValue(page, out var known) && known.Version == page.Version) return known.Native.Id;
        var length = page.Size * page.Size;
        // Scratch shared by the pages, two bytes per texel, that only grows: a page of size 512
        // needs 524288 bytes, and a smaller one later fills just the front.
        if (grayAlpha.Length < length * 2) grayAlpha = new byte[length * 2];
        var coverage = page.Pixels;
        for (var i = 0; i < length; i++)
        {
            grayAlpha[2 * i] = 255;
            grayAlpha[2 * i + 1] = coverage[i];
        }
        var native = known.Native;
        fixed (byte* data = grayAlpha)
        {
            if (native.Id == 0)
            {
                native = Load(data, page.Size, page.Size, PixelFormat.UncompressedGrayAlpha);
                RL.SetTextureFilter(native, TextureFilter.Bilinear);
                RL.SetTextureWrap(native, TextureWrap.Clamp);
            }
            else
            {
                RL.UpdateTexture(native, data);
            }
        }
        pages[page] = new Uploaded(native, page.Version);
        Uploads++;
        return native.Id;
    }

    /// <summary>
    /// Clearing the dictionaries keeps a second call from unloading the same ids again.
    /// </summary>
    public void Dispose()
    {
        foreach (var uploaded in textures.Values) RL.UnloadTexture(uploaded.Native);
        foreach (var uploaded in pages.Values) RL.UnloadTexture(uploaded.Native);
        textures.Clear();
        pages.Clear();
    }

    private static Texture2D Load(void* data, int width, int height, PixelFormat format) => new()
    {
        Id = Rlgl.LoadTexture(data, width, height, format, 1),
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = format,
    };

    private readonly record struct Uploaded(Texture2D Native, int Version);
}
