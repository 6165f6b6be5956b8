using System.Numerics;
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Ui;

/// <summary>
/// A sprite drawn in the node's rectangle, or, with no sprite, a plain rectangle of its colour.
/// The quads to draw are computed when the sprite, the mode or the rectangle changes.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private readonly UiQuad[] quads = new UiQuad[9];
    private int quadCount;
    private bool geometryDirty = true;
    private UiRect geometryRect;

    private Sprite? sprite;
    private UiImageMode mode;
    private float fillAmount = 1f;
    private bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetGeometry(ref sprite, value);
    }

    public UiImageMode Mode
    {
        get => mode;
        set => SetGeometry(ref mode, value);
    }

    /// <summary>The shown fraction of a filled image, from the left, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => SetGeometry(ref fillAmount, GameMath.Clamp01(value));
    }

    /// <summary>Simple and filled images keep the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => SetGeometry(ref preserveAspect, value);
    }

    /// <summary>What to draw, in the node's local space.</summary>
    public ReadOnlySpan<UiQuad> Quads
    {
        get
        {
            var rect = UiNode.Rect;
            if (geometryDirty || rect != geometryRect)
            {
                geometryRect = rect;
                geometryDirty = false;
                quadCount = Build(rect);
            }
            return quads.AsSpan(0, quadCount);
        }
    }

    private void SetGeometry<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        geometryDirty = true;
    }

    private int Build(UiRect rect)
    {
        var (uvMin, uvMax) = SpriteUv(0f, 0f, 0f, 0f);
        if (sprite is not null && mode == UiImageMode.Sliced) return BuildSliced(rect);
        if (preserveAspect && sprite is not null) rect = FitAspect(rect, sprite.Rect.Width / (float)sprite.Rect.Height);
        if (mode == UiImageMode.Filled)
        {
            if (fillAmount <= 0f) return 0;
            rect = rect with { Size = rect.Size with { X = rect.Width * fillAmount } };
            uvMax.X = uvMin.X + (uvMax.X - uvMin.X) * fillAmount;
        }
        return Emit(0, rect.Min, rect.Max, uvMin, uvMax);
    }

    /// <summary>
    /// Texels of the border become layout units at the sprite's density (one texel per unit at the
    /// default 100 per unit). Borders wider or taller than the rectangle shrink in proportion.
    /// </summary>
    private int BuildSliced(UiRect rect)
    {
        var border = sprite!.Border;
        var unitsPerTexel = Sprite.DefaultPixelsPerUnit / sprite.PixelsPerUnit;
        var (left, right) = Fit(border.Left * unitsPerTexel, border.Right * unitsPerTexel, rect.Width);
        var (bottom, top) = Fit(border.Bottom * unitsPerTexel, border.Top * unitsPerTexel, rect.Height);

        Span<float> xs = stackalloc float[] { rect.Min.X, rect.Min.X + left, rect.Max.X - right, rect.Max.X };
        Span<float> ys = stackalloc float[] { rect.Min.Y, rect.Min.Y + bottom, rect.Max.Y - top, rect.Max.Y };
        var (uvMin, uvMax) = SpriteUv(border.Left, border.Bottom, border.Right, border.Top);
        var (outerMin, outerMax) = SpriteUv(0f, 0f, 0f, 0f);
        Span<float> us = stackalloc float[] { outerMin.X, uvMin.X, uvMax.X, outerMax.X };
        Span<float> vs = stackalloc float[] { outerMin.Y, uvMin.Y, uvMax.Y, outerMax.Y };

        var count = 0;
        for (var row = 0; row < 3; row++)
            for (var column = 0; column < 3; column++)
                count = Emit(count,
                    new Vector2(xs[column], ys[row]), new Vector2(xs[column + 1], ys[row + 1]),
                    new Vector2(us[column], vs[row]), new Vector2(us[column + 1], vs[row + 1]));
        return count;
    }

    private static (float Low, float High) Fit(float low, float high, float length)
    {
        var total = low + high;
        if (total <= length || total <= 0f) return (low, high);
        var shrink = length / total;
        return (low * shrink, high * shrink);
    }

    /// <summary>The sprite's rectangle inset by the given texels, in texture coordinates; 0..1 without a sprite.</summary>
    private (Vector2 Min, Vector2 Max) SpriteUv(float left, float bottom, float right, float top)
    {
        if (sprite is null) return (Vector2.Zero, Vector2.One);
        var texture = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
        var r = sprite.Rect;
        return (new Vector2(r.X + left, r.Y + bottom) / texture, new Vector2(r.X + r.Width - right, r.Y + r.Height - top) / texture);
    }

    private static UiRect FitAspect(UiRect rect, float aspect)
    {
        if (rect.Height <= 0f || aspect <= 0f) return rect;
        var fitted = rect.Width / rect.Height > aspect
            ? new Vector2(rect.Height * aspect, rect.Height)
            : new Vector2(rect.Width, rect.Width / aspect);
        return new UiRect(rect.Center - fitted * 0.5f, fitted);
    }

    private int Emit(int index, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        if (max.X <= min.X || max.Y <= min.Y) return index;
        quads[index] = new UiQuad(min, max, uvMin, uvMax);
        return index + 1;
    }
}
