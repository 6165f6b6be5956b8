namespace Volkaris.Engine.Text;

/// <summary>
/// A rasterised glyph: where its bitmap sits in the atlas and where it sits relative to the pen on
/// the baseline (pixels, y down). A glyph without ink (a space) has no page.
/// </summary>
internal readonly record struct Glyph(AtlasPage? Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY);
