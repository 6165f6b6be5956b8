/*
 * Loads a matched pair of ICU libraries, binds their C functions to delegates and writes two text
 * tables into one directory. Write drives it all: it opens the spoof checker and the NFD
 * normalizer, asks ICU about code points one at a time, and puts the Unicode and ICU versions in
 * both headers. ICU reports errors through a status integer passed by reference, where a positive
 * value is a failure. Both tables come out in ascending code point order, so runs against the same
 * ICU data can be compared line by line.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Volkaris.Tools;

/// <summary>
/// Writes the cloud service's tables of user-name characters from the ICU library on this machine,
/// whose data carries Unicode's own: the confusable prototypes of UTS #39 (the skeleton mapping)
/// and the Default_Ignorable_Code_Point property. The tables are committed, so every machine
/// compares names alike, whatever ICU it has.
/// </summary>
public static class NameTables
{
    public const string ConfusablesFile = "confusable-prototypes.txt";
    public const string IgnorableFile = "default-ignorable.txt";
    const int DefaultIgnorableProperty = 5; // UCHAR_DEFAULT_IGNORABLE_CODE_POINT

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr SpoofOpen(ref int status);

    /// <summary>
    /// CharSet.Unicode passes the char arrays as UTF-16, which ICU expects; lengths and capacity
    /// count UTF-16 units, not code points.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl, CharSet = CharSet.Unicode)]
    delegate int SpoofSkeleton(IntPtr checker, uint type, [In] char[] id, int length, [Out] char[] dest, int capacity, ref int status);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr NfdInstance(ref int status);

    /// <summary>
    /// ICU's boolean is one byte wide, hence sbyte; zero means false.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl, CharSet = CharSet.Unicode)]
    delegate sbyte IsNormalized(IntPtr normalizer, [In] char[] text, int length, ref int status);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate sbyte HasBinaryProperty(int codePoint, int property);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void GetVersion([Out] byte[] version);

    public static void Write(string directory)
    {
        // The suffix must come from the same load as the handles, because each export name is
        // built with it.
        var (i18n, common, suffix) = LoadIcu();
        var open = Function<SpoofOpen>(i18n, "uspoof_open", suffix);
        var skeleton = Function<SpoofSkeleton>(i18n, "uspoof_getSkeleton", suffix);
        var hasProperty = Function<HasBinaryProperty>(common, "u_hasBinaryProperty", suffix);
        var isNormalized = Function<IsNormalized>(common, "unorm2_isNormalized", suffix);
        var status = 0;
        var checker = open(ref status);
        var nfd = Function<NfdInstance>(common, "unorm2_getNFDInstance", suffix)(ref status);
        // One check covers both opens: ICU functions do nothing when handed a status that already
        // holds a failure, so an error from the first call is still here.
        if (status > 0)
            throw new InvalidOperationException($"ICU's confusables or NFD data did not open (ICU error {status})");
        var source = $"Unicode {Version(common, "u_getUnicodeVersion", suffix)} as carried by ICU {Version(common, "u_getVersion", suffix)}";
        Directory.CreateDirectory(directory);

        var prototypes = new StringBuilder();
        prototypes.Append($"""
            # Confusable prototypes of UTS #39 (confusables.txt, the skeleton mapping), {source}.
            # Written by `volkaris-tools --write-name-tables`. One line per code point that appears in NFD text
            # and has a prototype: the code point, then the prototype's code points, in hex.

            """);
        // Reused for each code point and not cleared, so only the first length characters are
        // valid after a call. A longer skeleton would give a positive overflow status and end the
        // run.
        var destination = new char[64];
        foreach (var codePoint in CodePoints())
        {
            var text = char.ConvertFromUtf32(codePoint);
            // Text is decomposed before it is mapped, so only code points that survive NFD need a line.
            if (isNormalized(nfd, text.ToCharArray(), text.Length, ref status) == 0)
                continue;
            // Cleared because the skeleton call would return at once on a failure left by an
            // earlier call.
            status = 0;
            var length = skeleton(checker, 0, text.ToCharArray(), text.Length, destination, destination.Length, ref status);
            if (status > 0)
                throw new InvalidOperationException($"uspoof_getSkeleton failed for U+{codePoint:X4} with ICU error {status}");
            var prototype = new string(destination, 0, length);
            // A code point that is its own prototype gets no line. Runes join surrogate pairs, so
            // a prototype outside the BMP is written as one number.
            if (prototype != text)
                prototypes.Append(Hex(codePoint)).Append(' ').AppendJoin(' ', prototype.EnumerateRunes().Select(rune => Hex(rune.Value))).Append('\n');
        }
        File.WriteAllText(Path.Combine(directory, ConfusablesFile), prototypes.ToString());

        var ignorable = new StringBuilder();
        ignorable.Append($"""
            # Code points with the Default_Ignorable_Code_Point property, {source}.
            # Written by `volkaris-tools --write-name-tables`. One range per line: first..last, in hex.

            """);
        int? start = null;
        // Runs one step past the last code point, 10FFFF. That extra step counts as outside, so a
        // range still open at the end is closed and written.
        for (var codePoint = 0; codePoint <= 0x110000; codePoint++)
        {
            var inside = codePoint <= 0x10FFFF && hasProperty(codePoint, DefaultIgnorableProperty) != 0;
            if (inside && start is null)
                start = codePoint;
            else if (!inside && start is { } first)
            {
                // The current code point is the first one outside, so the range ends one before
                // it. A lone 00AD, seen as outside at 00AE, becomes 00AD..00AD.
                ignorable.Append($"{Hex(first)}..{Hex(codePoint - 1)}\n");
                start = null;
            }
        }
        File.WriteAllText(Path.Combine(directory, IgnorableFile), ignorable.ToString());
        Console.WriteLine($"Wrote {ConfusablesFile} and {IgnorableFile} into {directory} from {source}");
    }

    /// <summary>
    /// Surrogates D800 to DFFF are left out because char.ConvertFromUtf32 throws on them.
    /// </summary>
    static IEnumerable<int> CodePoints() =>
        Enumerable.Range(0, 0x110000).Where(codePoint => codePoint is < 0xD800 or > 0xDFFF);

    /// <summary>
    /// Pads to at least four digits and lets longer values grow: 0x41 gives 0041, 0x1F600 gives
    /// 1F600.
    /// </summary>
    static string Hex(int codePoint) => codePoint.ToString("X4", CultureInfo.InvariantCulture);

    static string Version(IntPtr library, string name, string suffix)
    {
        // ICU fills four bytes through the pointer, so the array must have that length even though
        // three are printed.
        var version = new byte[4];
        Function<GetVersion>(library, name, suffix)(version);
        return $"{version[0]}.{version[1]}.{version[2]}";
    }

    /// <summary>ICU's libraries carry their major version in their file names and in every exported name.</summary>
    static (IntPtr I18n, IntPtr Common, string Suffix) LoadIcu()
    {
        // Tries the newest major first and accepts it only when both libraries load, so the
        // handles share one version and one suffix.
        for (var major = 90; major >= 50; major--)
        {
            if (NativeLibrary.TryLoad($"libicui18n.so.{major}", out var i18n) && NativeLibrary.TryLoad($"libicuuc.so.{major}", out var common))
                return (i18n, common, $"_{major}");
        }
        throw new InvalidOperationException("no ICU library found (Debian: apt-get install libicu72 or newer)");
    }

    /// <summary>
    /// Joins name and suffix, so uspoof_open with _72 looks up uspoof_open_72; GetExport throws if
    /// the library lacks it.
    /// </summary>
    static T Function<T>(IntPtr library, string name, string suffix) where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(library, name + suffix));
}
