using Volkaris.Engine.Platform;
using Volkaris.Engine.Text;

namespace Volkaris.Engine.Tests.Text;

/// <summary>Fonts installed on the test machines (fonts-noto-cjk, fonts-droid-fallback).</summary>
internal static class TestFonts
{
    public const string Noto = "Noto Sans CJK SC";
    public const string Droid = "Droid Sans Fallback";

    /// <summary>Where Debian's fonts-noto-cjk puts its collections.</summary>
    public const string NotoRegularPath = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    public const string NotoBoldPath = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";

    public static FontLibrary Library() => new(new FontconfigLocator(), new MemoryLogger());

    /// <summary>Every Chinese character of Noto Sans CJK advances exactly one em, which keeps layout arithmetic exact.</summary>
    public static DynamicFont NotoFont(FontLibrary? library = null) => (library ?? Library()).CreateFont(32, Noto);

    /// <summary>A place with no fonts at all.</summary>
    public sealed class NoFonts : IFontLocator
    {
        public FontFamilySource? Find(string family) => null;
        public IReadOnlyList<FontFamilySource> FindDefaults() => [];
    }
}
