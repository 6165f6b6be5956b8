namespace Volkaris.Engine.Text;

/// <summary>
/// What a font listing says about one installed face: the family names it answers to (its own first),
/// its weight on fontconfig's scale (80 regular, 180 demibold, 200 bold), and whether it is upright and of normal width.
/// </summary>
public sealed record FontFaceEntry(FontFaceSource Source, IReadOnlyList<string> Families, double Weight, bool Upright, bool NormalWidth)
{
    public const double RegularWeight = 80;
    public const double DemiBoldWeight = 180;
    public const double BoldWeight = 200;

    /// <summary>
    /// The family's regular and bold faces among <paramref name="faces"/>: upright, normal width, readable by
    /// the rasteriser; the regular face nearest to regular weight, the bold one nearest to bold.
    /// </summary>
    public static FontFamilySource? SelectFamily(string family, IEnumerable<FontFaceEntry> faces)
    {
        var matching = faces
            .Where(f => f.Upright && f.NormalWidth && IsReadableFormat(f.Source.Path) && f.Families.Contains(family, StringComparer.OrdinalIgnoreCase))
            .Select(f => (f.Source, f.Weight, PrimaryName: string.Equals(f.Families[0], family, StringComparison.OrdinalIgnoreCase)))
            .ToList();
        if (matching.Count == 0)
            return null;

        // Faces that carry the name as their first family are the family proper, not a relative listing it.
        var ordered = matching.OrderByDescending(f => f.PrimaryName).ThenBy(f => f.Source.Path, StringComparer.Ordinal)
            .ThenBy(f => f.Source.Index).ToList();
        var regular = ordered.MinBy(f => Math.Abs(f.Weight - RegularWeight));
        var bold = ordered.Where(f => f.Weight >= DemiBoldWeight && f.Source != regular.Source)
            .OrderBy(f => Math.Abs(f.Weight - BoldWeight)).Select(f => f.Source).FirstOrDefault();
        return new FontFamilySource(family, regular.Source, bold);
    }

    /// <summary>The rasteriser reads TrueType and OpenType (also with CFF outlines), not Type 1 or bitmap fonts.</summary>
    public static bool IsReadableFormat(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc" or ".otc";
}
