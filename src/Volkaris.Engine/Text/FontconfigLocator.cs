/*
 * Finds installed fonts by running fc-list and fc-match and parsing their text output. A named
 * lookup escapes the name, lists the matching faces with fc-list, turns each line into a
 * FontFaceEntry and lets FontFaceEntry.SelectFamily choose the regular and bold faces. The
 * defaults first ask fc-match for a family name, then go through that same lookup. Both caches are
 * static, so all instances share the answers, and a failed lookup is remembered as null until the
 * process ends.
 */
using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Volkaris.Engine.Text;

/// <summary>Looks fonts up through fontconfig's command-line tools; answers are cached for the whole run.</summary>
public sealed class FontconfigLocator : IFontLocator
{
    // Installed fonts do not change while the game runs, and a lookup costs a process start.
    private static readonly ConcurrentDictionary<string, FontFamilySource?> Families = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Lazy<IReadOnlyList<FontFamilySource>> Defaults = new(LookUpDefaults);

    /// <summary>
    /// SelectFamily reads these tab-separated fields by position, so a change of order here must be
    /// made there too.
    /// </summary>
    private const string ListFormat = "%{file}\t%{index}\t%{family}\t%{weight}\t%{slant}\t%{width}\n";
    private const int RegularWeight = 80;
    private const int NormalWidth = 100;

    public FontFamilySource? Find(string family) =>
        string.IsNullOrWhiteSpace(family) ? null : Families.GetOrAdd(family, LookUp);

    public IReadOnlyList<FontFamilySource> FindDefaults() => Defaults.Value;

    private static FontFamilySource? LookUp(string family) =>
        SelectFamily(family, Run("fc-list", "-f", ListFormat, EscapePattern(family)));

    private static List<FontFamilySource> LookUpDefaults()
    {
        var found = new List<FontFamilySource>();
        // These patterns go to fc-match unescaped because their colon is meant as pattern syntax.
        // fc-match yields only a family name here; LookUp then finds its faces.
        foreach (var pattern in new[] { "sans-serif", "sans-serif:lang=zh-cn" })
        {
            var family = FirstValue(Run("fc-match", "-f", "%{family}", pattern).Trim());
            // Records compare by value, so when both patterns resolve to the same family and faces
            // it is added once.
            if (family.Length > 0 && Families.GetOrAdd(family, LookUp) is { } source && !found.Contains(source))
                found.Add(source);
        }
        return found;
    }

    /// <summary>Picks the upright, normal-width regular and bold faces of <paramref name="family"/> from fc-list lines.</summary>
    internal static FontFamilySource? SelectFamily(string family, string fcListOutput)
    {
        var faces = new List<FontFaceEntry>();
        foreach (var line in fcListOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split('\t');
            if (fields.Length < 6 || !int.TryParse(fields[1], out var index))
                continue;
            // A weight that is not a plain number counts as regular (80), and an unparsable slant
            // or width counts as upright or normal, so such a face stays eligible.
            faces.Add(new FontFaceEntry(new FontFaceSource(fields[0], index), SplitValues(fields[2]), Number(fields[3], RegularWeight),
                Upright: Number(fields[4], 0) == 0, NormalWidth: Number(fields[5], NormalWidth) == NormalWidth));
        }
        return FontFaceEntry.SelectFamily(family, faces);
    }

    private static double Number(string text, double fallback) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : fallback;

    /// <summary>fontconfig lists several values separated by commas, with literal commas escaped.</summary>
    private static List<string> SplitValues(string text)
    {
        var values = new List<string>();
        var current = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            // A backslash makes the next character literal: "A\,B,C" gives "A,B" and "C". A lone
            // backslash at the end is kept as it is.
            if (text[i] == '\\' && i + 1 < text.Length)
                current.Append(text[++i]);
            else if (text[i] == ',')
            {
                values.Add(current.ToString());
                current.Clear();
            }
            else
                current.Append(text[i]);
        }
        // The last value has no comma after it. Adding it unconditionally means even empty text
        // yields one element, which FirstValue relies on.
        values.Add(current.ToString());
        return values;
    }

    private static string FirstValue(string text) => SplitValues(text)[0];

    /// <summary>Keeps a family name from being read as pattern syntax (":bold", "-12", "a,b").</summary>
    internal static string EscapePattern(string family)
    {
        var escaped = new StringBuilder(family.Length + 4);
        foreach (var c in family)
        {
            if (c is '\\' or '-' or ':' or ',')
                escaped.Append('\\');
            escaped.Append(c);
        }
        return escaped.ToString();
    }

    /// <summary>Runs a fontconfig tool; any failure (tool missing, error, hang) reads as "nothing found".</summary>
    private static string Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process == null)
                return "";
            // Standard error is drained and discarded, since a full pipe would block the tool.
            // Standard output is read asynchronously so that the ten-second limit below still
            // applies to a tool that hangs.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                return "";
            }
            return process.ExitCode == 0 ? output.Result : "";
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return "";
        }
    }
}
