using System.Numerics;
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Text;

/// <summary>
/// One glyph to draw: the coverage of <see cref="Source"/> on <see cref="Page"/> stretched over
/// <see cref="Min"/>..<see cref="Max"/>, the lower-left and upper-right corners in rectangle units
/// from the rectangle's lower-left corner, y up. Outlines and shadows draw the same quads again,
/// shifted by their offset, in their colour.
/// </summary>
public readonly record struct GlyphQuad(AtlasPage Page, PixelRect Source, Vector2 Min, Vector2 Max);
