using System.Numerics;

namespace Volkaris.Engine.Ui;

/// <summary>A pointer: the mouse (id −1) or a finger (its id), at a screen position in pixels, y up.</summary>
public readonly record struct UiPointer(int Id, Vector2 ScreenPosition)
{
    public const int MouseId = -1;
}

/// <summary>
/// A component that hears the pointer. Events go to the nearest node, from the hit graphic's
/// node upwards, that carries a handler, and to every handler on that node. Implement only what
/// you need; the rest do nothing.
/// </summary>
public interface IPointerHandler
{
    /// <summary>The pointer came over this node (or one of its hit-receiving children).</summary>
    void OnPointerEnter(UiPointer pointer) { }

    /// <summary>The pointer left, or something else now lies on top under it.</summary>
    void OnPointerExit(UiPointer pointer) { }

    /// <summary>The button went down (or a finger touched) over this node.</summary>
    void OnPointerDown(UiPointer pointer) { }

    /// <summary>The button came up after going down over this node, wherever the pointer now is.</summary>
    void OnPointerUp(UiPointer pointer) { }

    /// <summary>The pointer moved while pressed after going down over this node, wherever it now is.</summary>
    void OnPointerDrag(UiPointer pointer) { }

    /// <summary>The button went down and came up over this node.</summary>
    void OnPointerClick(UiPointer pointer) { }
}
