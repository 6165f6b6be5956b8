namespace Volkaris.Engine.Text;

/// <summary>Where the lines sit in their rectangle: vertical position first, then horizontal.</summary>
public enum TextAlignment
{
    TopLeft, TopCentre, TopRight,
    MiddleLeft, MiddleCentre, MiddleRight,
    BottomLeft, BottomCentre, BottomRight,
}

/// <summary>What a line longer than its rectangle's width does.</summary>
public enum HorizontalOverflow
{
    /// <summary>Breaks onto the next line: between words, or anywhere between Chinese characters.</summary>
    Wrap,

    /// <summary>Runs past the rectangle's sides.</summary>
    Overflow,
}

/// <summary>What lines below the rectangle's bottom do.</summary>
public enum VerticalOverflow
{
    /// <summary>Are not drawn; the first line always is.</summary>
    Truncate,

    /// <summary>Are drawn past the rectangle's edges.</summary>
    Overflow,
}
