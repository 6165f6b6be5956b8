namespace Volkaris.Engine.Text;

/// <summary>Where a line may wrap: after spaces, and between Chinese characters except before closing punctuation.</summary>
internal static class LineBreakRules
{
    private const string NoBreakBefore = "，。、；：？！）》」』】〉〕”’…·～%,.;:?!)]}";
    private const string NoBreakAfter = "（《「『【〈〔“‘([{";

    /// <summary>Spaces hang at the end of a line: they neither wrap nor count towards its width.</summary>
    public static bool IsSpace(char c) => c is ' ' or '\t' or '\r' or '\u3000';

    /// <summary>Whether a new line may begin at <paramref name="index"/>.</summary>
    public static bool CanBreakBefore(string text, int index)
    {
        if (index <= 0 || index >= text.Length)
            return false;
        char previous = text[index - 1], current = text[index];
        if (IsSpace(current) || char.IsLowSurrogate(current))
            return false;
        if (IsSpace(previous))
            return true;
        if (NoBreakBefore.Contains(current) || NoBreakAfter.Contains(previous))
            return false;
        return IsCjk(current) || IsCjk(previous);
    }

    /// <summary>Chinese, Japanese and Korean characters and their full-width punctuation.</summary>
    public static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF'
            or >= '\uFF00' and <= '\uFFEF';
}
