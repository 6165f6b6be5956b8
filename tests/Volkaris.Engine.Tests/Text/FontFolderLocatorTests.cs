/*
 * Tests finding fonts by the names inside their files, from reading one file up to choosing a face
 * for a glyph. Most tests write small font files into a temporary folder, list it, and compare the
 * chosen file and face index with what was written. Two tests read the installed Noto collections
 * through TestFonts and need them on the machine. Others run on plain data: the font folders of
 * each desktop system, and the conversion of weights to the fontconfig scale. Dispose removes the
 * folder after the test.
 */
using Volkaris.Engine.Platform;
using Volkaris.Engine.Text;
using Face = Volkaris.Engine.Tests.Text.FontFileFixture.Face;

namespace Volkaris.Engine.Tests.Text;

public sealed class FontFolderLocatorTests : IDisposable
{
    private const ushort SimplifiedChinese = 0x0804;
    /// <summary>
    /// xUnit creates the class anew for each test case, so the files one case adds are not seen by
    /// another.
    /// </summary>
    private readonly string fonts = Directory.CreateTempSubdirectory("volkaris-font-folder-").FullName;

    public void Dispose() => Directory.Delete(fonts, recursive: true);

    /// <summary>A Windows font folder in small: the faces a Chinese Windows has, named as their files name them.</summary>
    private IReadOnlyList<FontFaceEntry> WindowsFontFolder()
    {
        FontFileFixture.Write(Path.Combine(fonts, "msyh.ttc"),
            new Face("Microsoft YaHei", Localised: [(SimplifiedChinese, "微软雅黑")]), new Face("Microsoft YaHei UI"));
        FontFileFixture.Write(Path.Combine(fonts, "msyhbd.ttc"),
            new Face("Microsoft YaHei", Weight: 700, Localised: [(SimplifiedChinese, "微软雅黑")]), new Face("Microsoft YaHei UI", Weight: 700));
        // The light face answers to the family's name too, through its typographic family.
        FontFileFixture.Write(Path.Combine(fonts, "msyhl.ttc"),
            new Face("Microsoft YaHei Light", "Microsoft YaHei", Weight: 300), new Face("Microsoft YaHei UI Light", "Microsoft YaHei UI", Weight: 300));
        FontFileFixture.Write(Path.Combine(fonts, "simsun.ttc"), new Face("SimSun", Localised: [(SimplifiedChinese, "宋体")]), new Face("NSimSun"));
        FontFileFixture.Write(Path.Combine(fonts, "ariali.ttf"), new Face("Arial", Italic: true));
        FontFileFixture.Write(Path.Combine(fonts, "arialn.ttf"), new Face("Arial", Width: 3));
        // The upper-case extension must be accepted, and the path must keep the file's own
        // spelling, since the expected source is compared with it exactly.
        FontFileFixture.Write(Path.Combine(fonts, "SEGOEUI.TTF"), new Face("Segoe UI"));
        FontFileFixture.Write(Path.Combine(fonts, "segoeuib.ttf"), new Face("Segoe UI", Weight: 700));
        // Not fonts the rasteriser reads, or not fonts at all.
        FontFileFixture.Write(Path.Combine(fonts, "coure.fon"), new Face("Courier"));
        // These eight bytes open like a font that claims nine tables and then stop, so reading
        // must end quietly before any table record.
        File.WriteAllBytes(Path.Combine(fonts, "damaged.ttf"), [0, 1, 0, 0, 0, 9, 1, 2]);
        File.WriteAllText(Path.Combine(fonts, "desktop.ini"), "[.ShellClassInfo]");
        // The second folder does not exist, and listing must pass over it.
        return FontFolderLocator.List([fonts, Path.Combine(fonts, "missing")]);
    }

    private string At(string file) => Path.Combine(fonts, file);

    /// <summary>
    /// Columns are the family asked for, then file and face index for regular and for bold. A null
    /// file means no such face, and the index beside it is not used. The coure.fon file holds a
    /// well-formed face, so it is the extension that keeps Courier out.
    /// </summary>
    public static TheoryData<string, string?, int, string?, int> Choices => new()
    {
        { "Microsoft YaHei", "msyh.ttc", 0, "msyhbd.ttc", 0 },
        // The Chinese name in the name table finds the same faces, in any letter case for the English one.
        { "微软雅黑", "msyh.ttc", 0, "msyhbd.ttc", 0 },
        { "microsoft yahei", "msyh.ttc", 0, "msyhbd.ttc", 0 },
        { "Microsoft YaHei UI", "msyh.ttc", 1, "msyhbd.ttc", 1 },
        { "Microsoft YaHei Light", "msyhl.ttc", 0, null, 0 },
        { "SimSun", "simsun.ttc", 0, null, 0 },
        { "宋体", "simsun.ttc", 0, null, 0 },
        { "NSimSun", "simsun.ttc", 1, null, 0 },
        { "Segoe UI", "SEGOEUI.TTF", 0, "segoeuib.ttf", 0 },
        // Italic and narrow faces never stand in for the upright family; a bitmap font is not read.
        { "Arial", null, 0, null, 0 },
        { "Courier", null, 0, null, 0 },
        { "SimHei", null, 0, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void FamiliesAreFoundByTheNamesInsideTheirFiles(string family, string? regular, int regularIndex, string? bold, int boldIndex)
    {
        // For "Microsoft YaHei" the faces on offer weigh 400, 700 and 300, the last through its
        // typographic family, and 400 must win as the regular. "Microsoft YaHei Light" matches the
        // 300 face alone, so that one becomes the regular and there is no bold.
        var chosen = FontFaceEntry.SelectFamily(family, WindowsFontFolder());

        Assert.Equal(regular is null ? null : new FontFaceSource(At(regular), regularIndex), chosen?.Regular);
        Assert.Equal(bold is null ? null : new FontFaceSource(At(bold), boldIndex), chosen?.Bold);
    }

    [Fact]
    public void TheDefaultsAreTheFirstInstalledLatinAndChineseFamiliesOfTheSystem()
    {
        var faces = WindowsFontFolder();

        // The families come in groups, and a group yields its first installed member, hence one
        // Latin and one Chinese family, in that order.
        Assert.Equal(["Segoe UI", "Microsoft YaHei"], FontFolderLocator.Defaults(faces, SystemFonts.DefaultFamilies(DesktopSystem.Windows)).Select(f => f.Family));
        // A Mac has none of these; a Windows without its Chinese fonts falls back to Noto, as under Wine.
        Assert.Empty(FontFolderLocator.Defaults(faces, SystemFonts.DefaultFamilies(DesktopSystem.MacOS)));
        FontFileFixture.Write(At("NotoSansCJK-Regular.ttc"), new Face("Noto Sans CJK JP"), new Face("Noto Sans CJK SC"));
        // The folder is listed again because the earlier list was made before this file was
        // written. The first two names of the group are not installed, so the third is taken; its
        // index is 1 because the JP face comes first in the file.
        Assert.Equal(new FontFaceSource(At("NotoSansCJK-Regular.ttc"), 1),
            FontFolderLocator.Defaults(FontFolderLocator.List([fonts]), [["PingFang SC", "Hiragino Sans GB", "Noto Sans CJK SC"]]).Single().Regular);
    }

    [Fact]
    public void TheLocatorReadsItsFoldersAndFallsBackPerGlyphThroughTheSameChainAsOnLinux()
    {
        var folder = Directory.CreateDirectory(Path.Combine(fonts, "Fonts")).FullName;
        // The subfolder holds this one collection, so the Windows families asked for below are
        // missing from it.
        File.Copy(TestFonts.NotoRegularPath, Path.Combine(folder, "NotoSansCJK-Regular.ttc"));
        var locator = new FontFolderLocator([folder], SystemFonts.DefaultFamilies(DesktopSystem.Windows));

        Assert.Null(locator.Find("Microsoft YaHei"));
        Assert.Equal(new FontFaceSource(Path.Combine(folder, "NotoSansCJK-Regular.ttc"), 2), locator.Find("Noto Sans CJK SC")?.Regular);
        // The first two families and the last are not installed, so both the Chinese and the Latin
        // character must come from the third.
        var font = new FontLibrary(locator, new MemoryLogger()).CreateFont(32, "Microsoft YaHei", "SimHei", "Noto Sans CJK SC", "Arial");
        Assert.Equal(("Noto Sans CJK SC", "Noto Sans CJK SC"), (font.FamilyOf('金'), font.FamilyOf('V')));
    }

    /// <summary>
    /// The variables set, then the folders expected, in order. Without WINDIR or SystemRoot the
    /// Windows folder falls back to C:\Windows, and the per-user folder appears when LOCALAPPDATA
    /// is set. The backslashes are expected whatever system runs the test.
    /// </summary>
    public static TheoryData<DesktopSystem, (string, string)[], string[]> Folders => new()
    {
        { DesktopSystem.Windows, [("WINDIR", @"C:\Windows"), ("LOCALAPPDATA", @"C:\Users\Li\AppData\Local")], [@"C:\Windows\Fonts", @"C:\Users\Li\AppData\Local\Microsoft\Windows\Fonts"] },
        { DesktopSystem.Windows, [("SystemRoot", @"D:\WINNT")], [@"D:\WINNT\Fonts"] },
        { DesktopSystem.Windows, [], [@"C:\Windows\Fonts"] },
        { DesktopSystem.MacOS, [("HOME", "/Users/li")], ["/System/Library/Fonts", "/Library/Fonts", "/Users/li/Library/Fonts"] },
        { DesktopSystem.Linux, [("HOME", "/home/p")], [] },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void EachSystemHasItsFontFolders(DesktopSystem system, (string, string)[] variables, string[] expected)
    {
        // When no pair matches, FirstOrDefault gives a default tuple whose second item is null,
        // which is how an unset variable looks to Folders.
        Assert.Equal(expected, SystemFonts.Folders(system, name => variables.FirstOrDefault(v => v.Item1 == name).Item2));
    }

    [Fact]
    public void TheNamesOfARealCollectionAreReadFaceByFace()
    {
        var faces = FontFileReader.Read(TestFonts.NotoRegularPath);
        var bold = FontFileReader.Read(TestFonts.NotoBoldPath);

        Assert.True(faces.Count >= 4);
        Assert.Equal("Noto Sans CJK SC", faces[2].Families[0]);
        // The face's index in the file equals its place in the list. Weights are on the fontconfig
        // scale, where 400 reads as 80 and 700 as 200.
        Assert.Equal((2, 80.0, true, true), (faces[2].Source.Index, faces[2].Weight, faces[2].Upright, faces[2].NormalWidth));
        Assert.Equal((2, 200.0), (bold[2].Source.Index, bold[2].Weight));
    }

    /// <summary>A font folder can hold anything: a file cut off anywhere (a failed download, a full disk) lists no faces and stops nothing.</summary>
    [Fact]
    public void ACutOffFontListsNoFacesInsteadOfFailing()
    {
        var whole = At("whole.ttc");
        FontFileFixture.Write(whole, new Face("Microsoft YaHei"), new Face("Microsoft YaHei UI"));
        var bytes = File.ReadAllBytes(whole);
        var cut = At("cut.ttc");

        for (var length = 0; length < bytes.Length; length++)
        {
            File.WriteAllBytes(cut, bytes[..length]);
            // Assert.All passes on an empty list, so a cut file may list nothing, or a face whose
            // name came through whole. An exception or a shortened name fails.
            Assert.All(FontFileReader.Read(cut), face => Assert.Contains(face.Families[0], new[] { "Microsoft YaHei", "Microsoft YaHei UI" }));
        }
        // Shows that the uncut file does list both faces, so the loop did not pass merely because
        // the fixture was unreadable.
        Assert.Equal(2, FontFileReader.Read(whole).Count);
    }

    /// <summary>
    /// The scale is not a straight line between the hundreds: 450 gives 90, halfway from 80 to 100,
    /// but 350 gives 55, not the 65 halfway from 50 to 80.
    /// </summary>
    [Theory]
    [InlineData(100, 0)]
    [InlineData(300, 50)]
    [InlineData(350, 55)]
    [InlineData(400, 80)]
    [InlineData(450, 90)]
    [InlineData(500, 100)]
    [InlineData(600, 180)]
    [InlineData(700, 200)]
    [InlineData(900, 210)]
    public void OpenTypeWeightsLandWhereFontconfigPutsThem(int openType, double fontconfig)
    {
        Assert.Equal(fontconfig, FontFileReader.WeightOnFontconfigScale(openType), 6);
    }
}
