using System.Collections.Frozen;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Volkaris.CloudServer;

/// <summary>
/// Unicode's data on user-name characters, from the tables committed beside this file (their
/// first lines name the Unicode version; `volkaris-tools --write-name-tables` writes them anew):
/// the confusable prototypes of UTS #39 and the Default_Ignorable_Code_Point property.
/// </summary>
public static class UnicodeTables
{
    static readonly FrozenDictionary<int, string> Prototypes = ReadPrototypes();
    static readonly (int First, int Last)[] Ignorable = ReadRanges();

    /// <summary>The confusable skeleton: text that looks the same gets the same skeleton (decomposed, mapped to prototypes, decomposed again).</summary>
    public static string Skeleton(string text)
    {
        var mapped = new StringBuilder(text.Length);
        foreach (var rune in text.Normalize(NormalizationForm.FormD).EnumerateRunes())
        {
            if (Prototypes.TryGetValue(rune.Value, out var prototype))
                mapped.Append(prototype);
            else
                mapped.Append(rune.ToString());
        }
        return mapped.ToString().Normalize(NormalizationForm.FormD);
    }

    public static bool IsDefaultIgnorable(Rune rune)
    {
        var ranges = Ignorable;
        int low = 0, high = ranges.Length - 1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            if (rune.Value < ranges[middle].First)
                high = middle - 1;
            else if (rune.Value > ranges[middle].Last)
                low = middle + 1;
            else
                return true;
        }
        return false;
    }

    static FrozenDictionary<int, string> ReadPrototypes() =>
        DataLines("confusable-prototypes.txt")
            .Select(line => line.Split(' ').Select(Hex).ToArray())
            .ToFrozenDictionary(points => points[0], points => string.Concat(points.Skip(1).Select(char.ConvertFromUtf32)));

    static (int, int)[] ReadRanges() =>
        [.. DataLines("default-ignorable.txt").Select(line => line.Split("..")).Select(range => (Hex(range[0]), Hex(range[1])))];

    static List<string> DataLines(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the table {name} is missing from the build");
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            if (line.Length > 0 && line[0] != '#')
                lines.Add(line);
        }
        return lines;
    }

    static int Hex(string digits) => int.Parse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
