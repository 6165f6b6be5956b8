namespace Volkaris.Engine.Text;

/// <summary>One laid-out line: the characters [<see cref="Start"/>, <see cref="End"/>) of the text, trailing spaces excluded.</summary>
/// <param name="X">Left end of the line, in rectangle units.</param>
/// <param name="Baseline">Height of the baseline above the rectangle's bottom.</param>
public readonly record struct TextLine(int Start, int End, float X, float Baseline, float Width);
