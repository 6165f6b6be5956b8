using System.Numerics;

namespace Volkaris.Engine.Text;

/// <summary>
/// One glyph to draw: the coverage from <see cref="Page"/> in the source rectangle (pixels, row 0 at
/// the top) stretched over <see cref="Min"/>..<see cref="Max"/> (rectangle units from its lower-left
/// corner, y up; the source's top row lands at <see cref="Max"/>.Y). Outlines and shadows draw the
/// same quads again, shifted by their offset, in their colour.
/// </summary>
public readonly record struct GlyphQuad(
    AtlasPage Page, int SourceX, int SourceY, int SourceWidth, int SourceHeight, Vector2 Min, Vector2 Max);
