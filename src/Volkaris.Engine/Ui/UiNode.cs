using System.Numerics;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Ui;

/// <summary>
/// The rectangle of an interface element, placed in its parent's rectangle. Lengths are canvas units,
/// y up. Each node keeps a pivot-centred local space: its <see cref="Rect"/> is expressed there.
/// <para>
/// Placement: the anchors are points of the parent's rectangle in fractions (0..1). With both anchors
/// at one point the pivot sits at that point plus <see cref="AnchoredPosition"/> and the rectangle is
/// <see cref="Size"/> large. With different anchors the rectangle spans between them, grown by
/// <see cref="Size"/> and shifted by <see cref="AnchoredPosition"/>; the edge offsets
/// (<see cref="LowerLeftOffset"/>, <see cref="UpperRightOffset"/>) say the same thing edge by edge.
/// </para>
/// <para>
/// The node lives on a scene node: its children are the scene node's children that carry a UiNode,
/// drawn over it in sibling order, and it is shown only while its scene node is active. The scene
/// node's own transform is not used. A UiNode without a UI parent is a root and needs a
/// <see cref="UiCanvas"/> on the same scene node to be drawn.
/// </para>
/// The rectangle and matrices are cached and recomputed only when this node, an ancestor or the
/// canvas changed.
/// </summary>
public sealed class UiNode : Component
{
    private static readonly Vector2 Centre = new(0.5f);

    private Vector2 anchorMin = Centre;
    private Vector2 anchorMax = Centre;
    private Vector2 pivot = Centre;
    private Vector2 anchoredPosition;
    private Vector2 size;
    private float rotation;
    private Vector2 scale = Vector2.One;

    private bool dirty = true;
    private SceneNode? parentSceneNode;
    private UiNode? parent;
    private UiCanvas? rootCanvas;
    private int parentVersion = -1;
    private UiRect rect;
    private Matrix3x2 localToCanvas = Matrix3x2.Identity;
    private Matrix3x2 canvasToLocal = Matrix3x2.Identity;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>The point of the node's own rectangle, in fractions of it, that the placement puts in place.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>Offset of the pivot from where the anchors put it.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>The rectangle's size when both anchors are one point; otherwise how much it exceeds the anchors' span.</summary>
    public Vector2 Size
    {
        get => size;
        set => Set(ref size, value);
    }

    /// <summary>Turn about the view axis, in degrees counter-clockwise, around the pivot.</summary>
    public float Rotation
    {
        get => rotation;
        set => Set(ref rotation, value);
    }

    /// <summary>Scale around the pivot; children scale with it.</summary>
    public Vector2 Scale
    {
        get => scale;
        set => Set(ref scale, value);
    }

    /// <summary>How far the lower-left corner lies from the lower-left anchor point.</summary>
    public Vector2 LowerLeftOffset
    {
        get => anchoredPosition - size * pivot;
        set => SetEdgeOffsets(value, UpperRightOffset);
    }

    /// <summary>How far the upper-right corner lies from the upper-right anchor point.</summary>
    public Vector2 UpperRightOffset
    {
        get => anchoredPosition + size * (Vector2.One - pivot);
        set => SetEdgeOffsets(LowerLeftOffset, value);
    }

    public void SetEdgeOffsets(Vector2 lowerLeft, Vector2 upperRight)
    {
        var span = upperRight - lowerLeft;
        Size = span;
        AnchoredPosition = lowerLeft + span * pivot;
    }

    /// <summary>Spans the whole parent, edges moved by the given offsets (zero: exactly the parent).</summary>
    public void Stretch(Vector2 lowerLeftOffset = default, Vector2 upperRightOffset = default)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetEdgeOffsets(lowerLeftOffset, upperRightOffset);
    }

    /// <summary>A fixed-size node whose pivot sits <paramref name="position"/> from the given anchor point.</summary>
    public void Place(Vector2 position, Vector2 rectSize, Vector2? anchor = null)
    {
        AnchorMin = AnchorMax = anchor ?? Centre;
        AnchoredPosition = position;
        Size = rectSize;
    }

    /// <summary>The rectangle in the node's local space, whose origin is the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            Refresh();
            return rect;
        }
    }

    /// <summary>From this node's local space to the canvas's space (canvas units, origin at the canvas's lower left).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            Refresh();
            return localToCanvas;
        }
    }

    /// <summary>The rectangle's corners placed on the canvas, least and greatest: its box in canvas units where it is not turned.</summary>
    public (Vector2 Min, Vector2 Max) CanvasBounds
    {
        get
        {
            var a = Vector2.Transform(Rect.Min, LocalToCanvas);
            var b = Vector2.Transform(Rect.Max, LocalToCanvas);
            return (Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Grows whenever the rectangle or its placement on the canvas changes, so children can tell.</summary>
    private int LayoutVersion { get; set; }

    /// <summary>How many times the placement was computed; a quiet frame computes nothing.</summary>
    internal int ComputeCount { get; private set; }

    /// <summary>The UI node of the scene node's parent, or none for a root.</summary>
    public UiNode? ParentNode
    {
        get
        {
            TrackParent();
            return parent;
        }
    }

    /// <summary>The canvas this node is drawn on, or none while it hangs under no canvas.</summary>
    public UiCanvas? Canvas
    {
        get
        {
            var root = this;
            while (root.ParentNode is { } up) root = up;
            return root.Node.GetComponent<UiCanvas>();
        }
    }

    /// <summary>Adds a child scene node carrying a UI node with default placement (centred, zero size).</summary>
    public UiNode CreateChild(string name) => Node.CreateChild(name).AddComponent<UiNode>();

    /// <summary>Draws this node before its siblings (under them).</summary>
    public void MoveToFirstSibling() => Node.SetSiblingIndex(0);

    /// <summary>Draws this node after its siblings (over them).</summary>
    public void MoveToLastSibling() => Node.SetSiblingIndex(int.MaxValue);

    public void SetActive(bool active) => Node.SetActive(active);

    /// <summary>Whether a canvas point lies inside the rectangle (rotation and scale included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        Refresh();
        return rect.Contains(Vector2.Transform(canvasPoint, canvasToLocal));
    }

    /// <summary>A screen pixel of an overlay canvas as a point of this node's local space; false elsewhere.</summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (Canvas is not { Mode: UiCanvasMode.Overlay } canvas) return false;
        Refresh();
        local = Vector2.Transform(canvas.ScreenToCanvas(screenPoint), canvasToLocal);
        return true;
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        dirty = true;
    }

    private void TrackParent()
    {
        var sceneParent = Node.Parent;
        if (sceneParent == parentSceneNode) return;
        parentSceneNode = sceneParent;
        parent = sceneParent?.GetComponent<UiNode>();
        dirty = true;
    }

    private void Refresh()
    {
        TrackParent();
        UiRect parentRect;
        Matrix3x2 parentToCanvas;
        int version;
        var fillsArea = false;
        if (parent is not null)
        {
            parent.Refresh();
            (parentRect, parentToCanvas, version) = (parent.rect, parent.localToCanvas, parent.LayoutVersion);
        }
        else
        {
            var canvas = Node.GetComponent<UiCanvas>();
            if (canvas != rootCanvas)
            {
                rootCanvas = canvas;
                dirty = true;
            }
            (parentRect, parentToCanvas, version) = (canvas?.RootArea ?? default, Matrix3x2.Identity, canvas?.Version ?? 0);
            fillsArea = canvas?.Mode == UiCanvasMode.Overlay;
        }
        if (!dirty && version == parentVersion) return;
        dirty = false;
        parentVersion = version;
        Compute(parentRect, parentToCanvas, fillsArea);
    }

    /// <param name="fillsArea">The root of an overlay covers the screen whatever its own placement says.</param>
    private void Compute(UiRect parentRect, Matrix3x2 parentToCanvas, bool fillsArea)
    {
        ComputeCount++;
        var (min, max, grow, shift) = fillsArea
            ? (Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)
            : (anchorMin, anchorMax, size, anchoredPosition);
        var span = (max - min) * parentRect.Size;
        var ownSize = span + grow;
        var pivotInParent = parentRect.Min + min * parentRect.Size + span * pivot + shift;
        var newRect = new UiRect(-pivot * ownSize, ownSize);
        var local = Matrix3x2.CreateScale(scale)
                    * Matrix3x2.CreateRotation(rotation * GameMath.Deg2Rad)
                    * Matrix3x2.CreateTranslation(pivotInParent);
        var newMatrix = local * parentToCanvas;
        if (newRect == rect && newMatrix == localToCanvas && LayoutVersion > 0) return;
        rect = newRect;
        localToCanvas = newMatrix;
        canvasToLocal = Matrix3x2.Invert(newMatrix, out var inverse) ? inverse : new Matrix3x2(float.NaN, 0, 0, float.NaN, 0, 0);
        LayoutVersion++;
    }
}
