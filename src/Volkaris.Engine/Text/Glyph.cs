using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Text;

/// <summary>
/// A rasterised glyph: where its bitmap sits in the atlas, and the offset of the bitmap's lower-left
/// corner from the pen on the baseline (pixels, y up). A glyph without ink (a space) has no page.
/// </summary>
internal readonly record struct Glyph(AtlasPage? Page, PixelRect Source, int OffsetX, int OffsetY);
