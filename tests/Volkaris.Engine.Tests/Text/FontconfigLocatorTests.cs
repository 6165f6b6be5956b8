/*
 * Tests of finding font files through fontconfig, in two ways. Find and FindDefaults ask the
 * fontconfig of the machine, so these tests need the Noto Sans CJK SC and Droid Sans Fallback
 * families installed. SelectFamily is given a listing as text and needs no fonts at all.
 */
using Volkaris.Engine.Text;

namespace Volkaris.Engine.Tests.Text;

public class FontconfigLocatorTests
{
    private readonly FontconfigLocator locator = new();

    [Fact]
    public void FindsAnInstalledFamilyWithItsRegularAndBoldFaces()
    {
        var noto = locator.Find("Noto Sans CJK SC");

        Assert.NotNull(noto);
        Assert.Equal("Noto Sans CJK SC", noto.Family);
        Assert.EndsWith("NotoSansCJK-Regular.ttc", noto.Regular.Path);
        // A .ttc file holds several faces, so a path alone is not enough: the index says which one
        // is this family.
        Assert.Equal(2, noto.Regular.Index);
        Assert.NotNull(noto.Bold);
        Assert.EndsWith("NotoSansCJK-Bold.ttc", noto.Bold.Path);
        Assert.Equal(2, noto.Bold.Index);
    }

    [Fact]
    public void AFamilyWithoutABoldFaceHasNone()
    {
        var droid = locator.Find("Droid Sans Fallback");

        Assert.NotNull(droid);
        Assert.Null(droid.Bold);
    }

    [Theory]
    [InlineData("Arial")] // fontconfig would offer a metric-compatible substitute
    [InlineData("Microsoft YaHei")]
    [InlineData("Volkaris No Such Family")]
    [InlineData("Noto Sans CJK SC:bold")] // pattern syntax inside a name is not obeyed
    [InlineData("")]
    public void DoesNotAcceptSubstitutesForAnAbsentFamily(string family)
    {
        Assert.Null(locator.Find(family));
    }

    [Fact]
    public void DefaultsCoverLatinAndChinese()
    {
        var defaults = locator.FindDefaults();

        Assert.NotEmpty(defaults);
        Assert.Contains(defaults, f => f.Family == "Noto Sans CJK SC");
    }

    /// <summary>
    /// Tab-separated: path, face index, family names, weight, slant and width. The wanted regular
    /// face stands last, so taking the first acceptable line would fail.
    /// </summary>
    private const string Listing =
        "/f/Sans-Bold.ttf\t0\tSample Sans\t200\t0\t100\n" +
        "/f/Sans-Condensed.ttf\t0\tSample Sans,Sample Sans Condensed\t80\t0\t75\n" +
        "/f/Sans-Italic.ttf\t0\tSample Sans\t80\t100\t100\n" +
        "/f/Sans.pfb\t0\tSample Sans\t80\t0\t100\n" +
        "/f/Sans-Light.ttf\t0\tSample Sans,Sample Sans Light\t50\t0\t100\n" +
        "/f/Other.ttc\t3\tOther Family,Sample Sans\t80\t0\t100\n" +
        "/f/Sans.ttf\t0\tSample Sans\t80\t0\t100\n";

    [Fact]
    public void PicksTheUprightNormalWidthFacesOfTheFamilyItself()
    {
        var family = FontconfigLocator.SelectFamily("Sample Sans", Listing);

        // The others drop out one by one: Condensed by its width of 75, Italic by its slant, the
        // .pfb by its file type, Light because weight 80 is the better regular, and Other.ttc
        // because the name is only its second.
        Assert.Equal(new FontFamilySource("Sample Sans", new("/f/Sans.ttf", 0), new("/f/Sans-Bold.ttf", 0)), family);
    }

    [Theory]
    [InlineData("/f/A.ttf\t0\tOnly Bold\t200\t0\t100\n", "/f/A.ttf", null)]
    [InlineData("/f/A.pfb\t0\tOnly Bold\t80\t0\t100\n", null, null)]
    [InlineData("/f/A.otf\t0\tOnly Bold\tnot-a-number\t0\t100\n", "/f/A.otf", null)]
    [InlineData("broken line\n", null, null)]
    public void HandlesSparseOrOddListings(string listing, string? regular, string? bold)
    {
        // A lone bold face serves as the regular one and leaves bold empty. A weight that cannot
        // be read does not rule a face out, while a line without the expected columns is skipped
        // and yields no family.
        var family = FontconfigLocator.SelectFamily("Only Bold", listing);

        Assert.Equal(regular, family?.Regular.Path);
        Assert.Equal(bold, family?.Bold?.Path);
    }
}
