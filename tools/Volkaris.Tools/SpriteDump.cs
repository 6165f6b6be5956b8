/*
 * Paints a fixed set of sample sprites and saves each one's texture as an uncompressed image that
 * keeps its alpha. WriteAll names each file after its texture and prints the path, while ToPam
 * turns one texture into the bytes of a complete file.
 */
using System.Text;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Game;

namespace Volkaris.Tools;

/// <summary>Writes a sample of every painted sprite kind as PAM images (RGB plus alpha), for looking at.</summary>
public static class SpriteDump
{
    public static void WriteAll(string directory)
    {
        Directory.CreateDirectory(directory);
        var orange = new Color(0.98f, 0.55f, 0.15f);
        var blue = new Color(0.30f, 0.40f, 0.74f, 0.94f);
        var samples = new[]
        {
            UiGradientFactory.GetSoftRoundedSprite(16),
            UiGradientFactory.GetVerticalGradientSprite(UiGradientFactory.Lighten(blue, 0.05f), UiGradientFactory.Darken(blue, 0.08f), 20),
            UiGradientFactory.GetButton3DFaceSprite(orange, 24),
            UiGradientFactory.GetButtonExtrusionSprite(orange, 24),
            UiGradientFactory.GetButtonSideEdgeSprite(orange, 24),
            UiGradientFactory.GetButtonDropShadowSprite(24),
            UiGradientFactory.GetGlossSprite(24),
            UiGradientFactory.GetToggleYellowRingSprite(),
            SpriteFactory.Solid(orange, 8, 8),
        };
        foreach (var sprite in samples)
        {
            // The texture name is the file name, so samples need distinct names or a later one
            // overwrites an earlier one.
            string path = Path.Combine(directory, sprite.Texture.Name + ".pam");
            File.WriteAllBytes(path, ToPam(sprite.Texture));
            Console.WriteLine(path);
        }
    }

    /// <summary>PAM stores the top row first; textures store the bottom row first.</summary>
    internal static byte[] ToPam(Texture texture)
    {
        var header = Encoding.ASCII.GetBytes(
            $"P7\nWIDTH {texture.Width}\nHEIGHT {texture.Height}\nDEPTH 4\nMAXVAL 255\nTUPLTYPE RGB_ALPHA\nENDHDR\n");
        using var output = new MemoryStream();
        output.Write(header);
        // Rows run from the last to the first to turn the image upright. A 2 by 2 texture is
        // written as (0,1), (1,1), (0,0), (1,0).
        for (int y = texture.Height - 1; y >= 0; y--)
            for (int x = 0; x < texture.Width; x++)
            {
                var texel = texture.GetPixel(x, y);
                // Four bytes per pixel in this order, matching DEPTH 4, MAXVAL 255 and RGB_ALPHA
                // in the header; change them together.
                output.Write([texel.R, texel.G, texel.B, texel.A]);
            }
        return output.ToArray();
    }
}
