/*
 * Checks how the player's record turns into JSON and back, and how LocalSaveCache loads, saves and
 * sets aside what the preferences hold. The tests write raw text under the progress key, load it
 * through the cache, and compare the result as JSON text. Loading leaves the stored text where it
 * is; the next save replaces it and, if it was unreadable, keeps a copy under a second key. The
 * token is stored through the same cache.
 */
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Platform;

namespace Volkaris.Game.Tests;

public class PlayerProgressTests
{
    /// <summary>
    /// Compared as exact text, so the member order and the lack of spaces count as well as the
    /// values. A new member or a changed default in PlayerProgress must be repeated here.
    /// </summary>
    private const string DefaultJson =
        "{\"coins\":200,\"weaponLevel\":0,\"squadBaseCount\":3,\"coinMultiplierLevel\":0,\"completedLevels\":0,\"difficulty\":0}";

    private readonly HeadlessHost host = new();
    private readonly LocalSaveCache cache;

    /// <summary>
    /// The test framework makes a new instance for each case, so each starts with a fresh host,
    /// whose preferences and log the cache uses.
    /// </summary>
    public PlayerProgressTests() => cache = host.Scene.CreateNode("Main").AddComponent<LocalSaveCache>();

    [Fact]
    public void TheDefaultRecordHasItsExactJsonForm()
    {
        Assert.Equal(DefaultJson, JsonMapper.ToJson(new PlayerProgress()));
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.25f)]
    [InlineData(6, 2.5f)]
    public void TheCoinMultiplierGrowsByAQuarterPerLevel(int level, float expected)
    {
        // The multiplier is 1 + 0.25 × level, so level 6 gives 1 + 1.5 = 2.5. Quarters are exact
        // in a float, so no tolerance is needed.
        Assert.Equal(expected, new PlayerProgress { coinMultiplierLevel = level }.CoinMultiplier);
    }

    public static TheoryData<string, string> StoredTexts => new()
    {
        // stored text, record loaded from it. A record loads as it was saved, whatever its values; a text
        // the reader cannot map (no JSON, no object, a member that is no int) gives the default record.
        // The rows of values past what play reaches used to be clamped one field at a time; they now load
        // unchanged, and numbers that no int holds are no record at all.
        { """{"coins":1e30,"weaponLevel":2,"squadBaseCount":7,"coinMultiplierLevel":1,"completedLevels":4,"difficulty":1}""", DefaultJson },
        { """{"coins":99999999999,"completedLevels":4}""", DefaultJson },
        { """{"coins":-1e400,"completedLevels":4}""", DefaultJson },
        { """{"coins":"many","weaponLevel":3}""", DefaultJson },
        { """{"coins":"NaN","weaponLevel":null,"squadBaseCount":[5]}""", DefaultJson },
        { """{"coins":1.5,"weaponLevel":2.5}""", DefaultJson },
        { """{"coins":50,"squadBaseCount":1000000000}""", """{"coins":50,"weaponLevel":0,"squadBaseCount":1000000000,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""" },
        { """{"coins":50,"weaponLevel":9,"squadBaseCount":-4,"coinMultiplierLevel":-3,"completedLevels":-1,"difficulty":7}""",
          """{"coins":50,"weaponLevel":9,"squadBaseCount":-4,"coinMultiplierLevel":-3,"completedLevels":-1,"difficulty":7}""" },
        { """{"coins":50,"coinMultiplierLevel":46,"completedLevels":2147483647,"difficulty":-2}""",
          """{"coins":50,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":46,"completedLevels":2147483647,"difficulty":-2}""" },
        { """{"coins":50,"coinMultiplierLevel":46,"completedLevels":1e12,"difficulty":-2}""", DefaultJson },
        { "not json", DefaultJson },
        { "{\"coins\":12", DefaultJson },
        { "{\"coins\":NaN}", DefaultJson },
        { "[1,2]", DefaultJson },
        { "null", DefaultJson },
        { "\"text\"", DefaultJson },
    };

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void ARecordLoadsAsStoredAndAnUnreadableTextIsKeptAsideBeforeTheNextSave(string stored, string loaded)
    {
        host.Platform.Preferences.SetString(LocalSaveCache.ProgressKey, stored);
        var progress = cache.LoadProgress();
        // A row counts as unreadable when its expected record is the default one. A readable text
        // that happens to hold the default values would be misjudged here, so such a row must not
        // be added to the table.
        bool unreadable = loaded == DefaultJson;

        Assert.Equal(loaded, JsonMapper.ToJson(progress));
        // Loading must not write: the text stays under its own key, readable or not, until
        // something is saved.
        Assert.Equal(stored, host.Platform.Preferences.GetString(LocalSaveCache.ProgressKey));
        // The log line has to name the key the text will be kept under, and a readable record must
        // not cause one.
        Assert.Equal(unreadable, host.Log.Lines.Any(l => l.Contains("no record") && l.Contains(LocalSaveCache.UnusableProgressKey)));

        cache.SaveProgress(progress);
        Assert.Equal(loaded, host.Platform.Preferences.GetString(LocalSaveCache.ProgressKey));
        // It is the save that makes the copy. For the text "not json", the progress key now holds
        // the default record and the second key holds "not json"; for a readable record the second
        // key falls back to the empty default given here.
        Assert.Equal(unreadable ? stored : "", host.Platform.Preferences.GetString(LocalSaveCache.UnusableProgressKey, ""));
    }

    [Fact]
    public void OutOfRangeStoredValuesLoadUnchangedAndReadClamped()
    {
        host.Platform.Preferences.SetString(LocalSaveCache.ProgressKey,
            "{\"coins\":5,\"weaponLevel\":9,\"squadBaseCount\":0,\"coinMultiplierLevel\":0,\"completedLevels\":2,\"difficulty\":7}");
        var progress = cache.LoadProgress();

        // The fields keep the stored 9, 7 and 0, so saving this record again would not alter them.
        Assert.Equal((9, 7, 0), (progress.weaponLevel, progress.difficulty, progress.squadBaseCount));
        // Clamping happens only on reading through the properties: weapon level 9 still finds a
        // name, and difficulty 7 reads as Hell.
        Assert.Equal("机枪", progress.WeaponName);
        Assert.Equal(GameDifficulty.Hell, progress.Difficulty);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"coins\":12")]
    [InlineData("{\"coins\":\"many\"}")]
    [InlineData("{\"coins\":1.5}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"coins\":99999999999}")]
    public void UnusableSavesLoadTheDefaultRecordAndStayUntilTheNextSave(string stored)
    {
        host.Platform.Preferences.SetString(LocalSaveCache.ProgressKey, stored);
        var progress = cache.LoadProgress();

        Assert.Equal(DefaultJson, JsonMapper.ToJson(progress));
        Assert.Equal(stored, host.Platform.Preferences.GetString(LocalSaveCache.ProgressKey));

        // Saving the record just loaded is enough to overwrite the bad text; the record need not
        // have changed.
        cache.SaveProgress(progress);
        Assert.Equal(DefaultJson, host.Platform.Preferences.GetString(LocalSaveCache.ProgressKey));
    }

    [Fact]
    public void ARecordWithinTheBoundsIsNotSetAside()
    {
        // The coins and the completed levels are at 2147483647, the largest int, which must still
        // map. One more would be no int and would give the default record.
        var stored = """{"coins":2147483647,"weaponLevel":5,"squadBaseCount":59,"coinMultiplierLevel":45,"completedLevels":2147483647,"difficulty":3}""";
        host.Platform.Preferences.SetString(LocalSaveCache.ProgressKey, stored);
        Assert.Equal(stored, JsonMapper.ToJson(cache.LoadProgress()));
        Assert.False(host.Platform.Preferences.HasKey(LocalSaveCache.UnusableProgressKey));
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void NothingStoredLoadsTheDefaultRecordQuietly()
    {
        Assert.Equal(DefaultJson, JsonMapper.ToJson(cache.LoadProgress()));
        Assert.False(host.Platform.Preferences.HasKey(LocalSaveCache.UnusableProgressKey));
        // An empty log tells a fresh device from a damaged save, which loads the same default
        // record but leaves a line.
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void MissingMembersKeepTheirDefaultsAndUnknownOnesAreIgnored()
    {
        host.Platform.Preferences.SetString(LocalSaveCache.ProgressKey, "{\"coins\":7,\"hat\":\"red\"}");
        var progress = cache.LoadProgress();
        // The squad of 3 comes from the default, since the text names only coins; the unknown
        // "hat" neither fails the load nor affects the coins.
        Assert.Equal((7, 3), (progress.coins, progress.squadBaseCount));
    }

    [Fact]
    public void ASavedRecordRoundTrips()
    {
        var progress = new PlayerProgress { coins = 1234, weaponLevel = 2, squadBaseCount = 5, coinMultiplierLevel = 1, completedLevels = 8, difficulty = 3 };
        cache.SaveProgress(progress);
        // Both sides go through JSON, which compares the stored members at once. None of the
        // values set above is a default, so a member lost on the way would show.
        Assert.Equal(JsonMapper.ToJson(progress), JsonMapper.ToJson(cache.LoadProgress()));
    }

    [Fact]
    public void ACloneDoesNotSeeLaterChanges()
    {
        var progress = new PlayerProgress();
        var copy = progress.Clone();
        progress.coins = 1;
        progress.completedLevels = 4;
        // The copy still has the default 200 coins and 0 levels, taken before the original was
        // changed.
        Assert.Equal((200, 0), (copy.coins, copy.completedLevels));
    }

    [Fact]
    public void TheTokenIsEmptyOnAFreshDeviceAndNoneStoresEmpty()
    {
        Assert.Equal("", cache.LoadToken());
        cache.SaveToken("abc");
        Assert.Equal("abc", cache.LoadToken());
        // Saving null must clear the earlier "abc", and it reads back as an empty string, not as
        // null.
        cache.SaveToken(null);
        Assert.Equal("", cache.LoadToken());
    }
}
