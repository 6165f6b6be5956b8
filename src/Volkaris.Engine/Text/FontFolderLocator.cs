using System.Collections.Concurrent;

namespace Volkaris.Engine.Text;

/// <summary>
/// Finds families in font folders by the names written inside the fonts (the way Windows and macOS list
/// them), not by file names. Each set of folders is read once per run.
/// </summary>
public sealed class FontFolderLocator(IReadOnlyList<string> folders, IReadOnlyList<IReadOnlyList<string>> defaultFamilies) : IFontLocator
{
    // Installed fonts do not change while the game runs, and reading a folder's fonts costs a moment.
    private static readonly ConcurrentDictionary<string, Lazy<IReadOnlyList<FontFaceEntry>>> Listings = new();

    /// <summary>macOS keeps some fonts in subfolders (Supplemental); deeper trees are not font folders.</summary>
    private const int MaxDepth = 3;

    private IReadOnlyList<FontFaceEntry> Faces =>
        Listings.GetOrAdd(string.Join('\n', folders), _ => new Lazy<IReadOnlyList<FontFaceEntry>>(() => List(folders))).Value;

    public FontFamilySource? Find(string family) =>
        string.IsNullOrWhiteSpace(family) ? null : FontFaceEntry.SelectFamily(family, Faces);

    public IReadOnlyList<FontFamilySource> FindDefaults() => Defaults(Faces, defaultFamilies);

    /// <summary>For each group, its first family present among <paramref name="faces"/>.</summary>
    public static IReadOnlyList<FontFamilySource> Defaults(IReadOnlyList<FontFaceEntry> faces, IReadOnlyList<IReadOnlyList<string>> groups)
    {
        var found = new List<FontFamilySource>();
        foreach (var group in groups)
            if (group.Select(family => FontFaceEntry.SelectFamily(family, faces)).FirstOrDefault(f => f is not null) is { } source && !found.Contains(source))
                found.Add(source);
        return found;
    }

    /// <summary>Every face of every readable font file in the folders (a missing folder has none), in a stable order.</summary>
    public static IReadOnlyList<FontFaceEntry> List(IEnumerable<string> folders)
    {
        var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = MaxDepth, IgnoreInaccessible = true, AttributesToSkip = 0 };
        var files = new List<string>();
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                files.AddRange(Directory.EnumerateFiles(folder, "*", options).Where(FontFaceEntry.IsReadableFormat).Order(StringComparer.Ordinal));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be listed has no fonts for us.
            }
        }
        return files.SelectMany(FontFileReader.Read).ToList();
    }
}
