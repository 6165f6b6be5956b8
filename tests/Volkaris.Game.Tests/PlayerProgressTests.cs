using Volkaris.Engine.Hosting;
using Volkaris.Engine.Platform;

namespace Volkaris.Game.Tests;

public class PlayerProgressTests
{
    private const string DefaultJson =
        "{\"coins\":200,\"weaponLevel\":0,\"squadBaseCount\":3,\"coinMultiplierLevel\":0,\"completedLevels\":0,\"difficulty\":0}";

    private readonly HeadlessHost host = new();
    private readonly LocalSaveCache cache;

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
        Assert.Equal(expected, new PlayerProgress { coinMultiplierLevel = level }.CoinMultiplier);
    }

    [Fact]
    public void OutOfRangeStoredValuesLoadUnchangedAndReadClamped()
    {
        host.Platform.Preferences.SetString(LocalSaveCache.ProgressKey,
            "{\"coins\":5,\"weaponLevel\":9,\"squadBaseCount\":0,\"coinMultiplierLevel\":0,\"completedLevels\":2,\"difficulty\":7}");
        var progress = cache.LoadProgress();

        Assert.Equal((9, 7, 0), (progress.weaponLevel, progress.difficulty, progress.squadBaseCount));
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

        cache.SaveProgress(progress);
        Assert.Equal(DefaultJson, host.Platform.Preferences.GetString(LocalSaveCache.ProgressKey));
    }

    [Fact]
    public void MissingMembersKeepTheirDefaultsAndUnknownOnesAreIgnored()
    {
        host.Platform.Preferences.SetString(LocalSaveCache.ProgressKey, "{\"coins\":7,\"hat\":\"red\"}");
        var progress = cache.LoadProgress();
        Assert.Equal((7, 3), (progress.coins, progress.squadBaseCount));
    }

    [Fact]
    public void ASavedRecordRoundTrips()
    {
        var progress = new PlayerProgress { coins = 1234, weaponLevel = 2, squadBaseCount = 5, coinMultiplierLevel = 1, completedLevels = 8, difficulty = 3 };
        cache.SaveProgress(progress);
        Assert.Equal(JsonMapper.ToJson(progress), JsonMapper.ToJson(cache.LoadProgress()));
    }

    [Fact]
    public void ACloneDoesNotSeeLaterChanges()
    {
        var progress = new PlayerProgress();
        var copy = progress.Clone();
        progress.coins = 1;
        progress.completedLevels = 4;
        Assert.Equal((200, 0), (copy.coins, copy.completedLevels));
    }

    [Fact]
    public void TheTokenIsEmptyOnAFreshDeviceAndNoneStoresEmpty()
    {
        Assert.Equal("", cache.LoadToken());
        cache.SaveToken("abc");
        Assert.Equal("abc", cache.LoadToken());
        cache.SaveToken(null);
        Assert.Equal("", cache.LoadToken());
    }
}
