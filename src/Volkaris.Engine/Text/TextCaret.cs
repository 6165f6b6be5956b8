using System.Numerics;

namespace Volkaris.Engine.Text;

/// <summary>A text cursor: a vertical bar from <see cref="Bottom"/> upwards by <see cref="Height"/>, in rectangle units.</summary>
public readonly record struct TextCaret(Vector2 Bottom, float Height);
