using System.Globalization;
using System.Text;

namespace Volkaris.CloudServer;

/// <summary>
/// The comparison key of a user name: names that look the same on screen get the same key, so a
/// second account cannot pass for an existing one. Full-width and compatibility forms fold (NFKC),
/// case folds, and characters that draw nothing are left out.
/// </summary>
public static class UserNames
{
    /// <summary>True when the name holds a character that draws nothing, such as a zero-width space or a direction mark.</summary>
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
        return visible.ToString().ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormKC);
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
        Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format // zero-width, joiners, direction marks, BOM
        || rune.Value is 0x034F // combining grapheme joiner
            or 0x115F or 0x1160 or 0x3164 or 0xFFA0 // Hangul fillers
            or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF); // variation selectors
}
