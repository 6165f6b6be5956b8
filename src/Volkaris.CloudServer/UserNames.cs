using System.Globalization;
using System.Text;

namespace Volkaris.CloudServer;

/// <summary>
/// The comparison key of a user name: names that look the same on screen get the same key, so a
/// second account cannot pass for an existing one. Full-width and compatibility forms fold (NFKC),
/// case folds, characters that draw nothing are left out, look-alike letters of other scripts
/// meet in their confusable skeleton, and surrounding white space does not count.
/// </summary>
public static class UserNames
{
    const int BlankBrailleCell = 0x2800;

    /// <summary>
    /// True when the name holds a character that draws nothing: a default-ignorable or format
    /// character (zero-width space, direction marks, variation selectors, fillers), or the blank
    /// Braille cell, which Unicode counts as neither white space nor ignorable.
    /// </summary>
    public static bool HasInvisibleCharacters(string name)
    {
        foreach (var rune in name.EnumerateRunes())
        {
            if (IsInvisible(rune))
                return true;
        }
        return false;
    }

    /// <summary>The key of a well-formed name (no lone surrogates).</summary>
    public static string Key(string name)
    {
        var visible = new StringBuilder(name.Length);
        foreach (var rune in name.Normalize(NormalizationForm.FormKC).EnumerateRunes())
        {
            if (!IsInvisible(rune))
                visible.Append(rune.ToString());
        }
        // Upper then lower case folds pairs a single lower-casing misses, such as final sigma.
        var folded = visible.ToString().ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormKC);
        return UnicodeTables.Skeleton(folded).Trim();
    }

    /// <summary>The key of a name stored under older rules, or null when it is not well-formed text.</summary>
    public static string? TryKey(string name)
    {
        try
        {
            return Key(name);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    static bool IsInvisible(Rune rune) =>
        UnicodeTables.IsDefaultIgnorable(rune)
        || Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format
        || rune.Value == BlankBrailleCell;
}
