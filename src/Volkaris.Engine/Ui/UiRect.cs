using System.Numerics;

namespace Volkaris.Engine.Ui;

/// <summary>An axis-aligned rectangle of the interface: lower-left corner and size, y up.</summary>
public readonly record struct UiRect(Vector2 Min, Vector2 Size)
{
    public UiRect(float x, float y, float width, float height) : this(new Vector2(x, y), new Vector2(width, height)) { }

    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;
    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Edges included, so a point on the border of two neighbours hits both and the topmost wins.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;
}
