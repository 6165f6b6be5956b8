using System.Numerics;

namespace Volkaris.Engine.Ui;

/// <summary>
/// A textured rectangle in a node's local space: corners <see cref="Min"/>..<see cref="Max"/> show the
/// texture between <see cref="UvMin"/> and <see cref="UvMax"/> (0..1, v = 0 at the texture's bottom row).
/// </summary>
public readonly record struct UiQuad(Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax);
