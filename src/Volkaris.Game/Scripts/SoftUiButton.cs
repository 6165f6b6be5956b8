using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// Makes a 3D button feel physical: while pressed its face sinks into the extrusion and the drop
/// shadow tightens; release, enter and exit spring it back. It also repaints face and extrusion when
/// the button changes colour. Clicks are the toolkit button's business, not this component's.
/// </summary>
public sealed class SoftUiButton : Component, IPointerHandler
{
    private static readonly Vector2 FacePressOffset = new(0f, -5f);
    private static readonly Vector2 ExtrusionPressOffset = new(0f, -1f);
    private static readonly Vector2 ShadowPressOffset = new(0f, -2f);
    private const float ShadowPressScale = 0.985f;
    private static readonly Color PressedFaceTint = UiGradientFactory.Darken(Color.White, 0.08f);

    private UiNode? faceRect;
    private UiNode? extrusionRect;
    private UiNode? shadowRect;
    private UiImage? faceImage;
    private UiImage? extrusionImage;
    private Color faceColor = Color.White;
    private int faceRadius = 24;
    private UiImageMode faceImageType = UiImageMode.Sliced;
    private Vector2 restFacePosition;
    private Vector2 restExtrusionPosition;
    private Vector2 restShadowPosition;

    public Color FaceColor => faceColor;

    /// <summary>Takes the button's layers (each may be missing), remembers where they rest and paints them.</summary>
    public void Configure(UiNode? face, UiNode? extrusion, UiNode? shadow, UiImage? faceGraphic, UiImage? extrusionGraphic,
        Color color, int radius, UiImageMode imageType)
    {
        faceRect = face;
        extrusionRect = extrusion;
        shadowRect = shadow;
        faceImage = faceGraphic;
        extrusionImage = extrusionGraphic;
        faceColor = color;
        faceRadius = radius;
        faceImageType = imageType;
        restFacePosition = face?.AnchoredPosition ?? Vector2.Zero;
        restExtrusionPosition = extrusion?.AnchoredPosition ?? Vector2.Zero;
        restShadowPosition = shadow?.AnchoredPosition ?? Vector2.Zero;
        ApplyPalette(color);
    }

    /// <summary>Repaints face and extrusion; the side edge keeps the colour the button was built with.</summary>
    public void SetFaceColor(Color color)
    {
        faceColor = color;
        ApplyPalette(color);
    }

    public void OnPointerDown(UiPointer pointer) => ApplyState(pressed: true);

    public void OnPointerUp(UiPointer pointer) => ApplyState(pressed: false);

    public void OnPointerEnter(UiPointer pointer) => ApplyState(pressed: false);

    public void OnPointerExit(UiPointer pointer) => ApplyState(pressed: false);

    private void ApplyPalette(Color color)
    {
        if (faceImage is not null)
        {
            faceImage.Sprite = UiGradientFactory.GetButton3DFaceSprite(color, faceRadius);
            faceImage.Mode = faceImageType;
            faceImage.Color = Color.White;
        }
        if (extrusionImage is not null)
        {
            extrusionImage.Sprite = UiGradientFactory.GetButtonExtrusionSprite(color, faceRadius);
            extrusionImage.Mode = UiImageMode.Sliced;
            extrusionImage.Color = Color.White;
        }
    }

    /// <summary>Places the layers from their rest positions, never from where they are, so presses never drift.</summary>
    private void ApplyState(bool pressed)
    {
        if (faceRect is not null) faceRect.AnchoredPosition = restFacePosition + (pressed ? FacePressOffset : Vector2.Zero);
        if (extrusionRect is not null) extrusionRect.AnchoredPosition = restExtrusionPosition + (pressed ? ExtrusionPressOffset : Vector2.Zero);
        if (shadowRect is not null)
        {
            shadowRect.AnchoredPosition = restShadowPosition + (pressed ? ShadowPressOffset : Vector2.Zero);
            shadowRect.Scale = new Vector2(pressed ? ShadowPressScale : 1f);
        }
        if (faceImage is not null) faceImage.Color = pressed ? PressedFaceTint : Color.White;
    }
}
