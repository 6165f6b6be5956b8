using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Ui;

/// <summary>
/// Marks a screen (or a card shown over one) whose controls the focus moves between. Of the shown
/// scopes the one drawn last is the one in use, so a card over a screen keeps the focus to itself.
/// </summary>
public sealed class UiFocusScope : Component
{
    /// <summary>
    /// The order Tab goes through, where the reading order of the controls' boxes is not the one
    /// wanted; controls not listed, hidden or disabled are left out. None: the reading order.
    /// </summary>
    public IReadOnlyList<UiNode>? Order { get; set; }

    /// <summary>The control the focus starts on when the scope comes up; none: the first in order.</summary>
    public UiNode? First { get; set; }
}
