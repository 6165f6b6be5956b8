namespace Volkaris.Engine.Ui;

public enum UiImageMode
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: the sprite's borders keep their size (shrunk only when the rectangle is smaller), the middle stretches.</summary>
    Sliced,

    /// <summary>The sprite stretched over the rectangle, shown from the left up to the fill amount.</summary>
    Filled,
}
