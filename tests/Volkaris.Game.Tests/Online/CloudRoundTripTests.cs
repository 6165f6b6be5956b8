/*
 * Starts the service on a loopback port for each test and lets several fixtures play the devices
 * of one account. The devices share nothing but that service, so whatever a second one sees after
 * signing in has travelled through the cloud. Port and data directory stay the same throughout a
 * test, which lets the service be stopped and started again under the same address with its
 * accounts kept. xUnit calls InitializeAsync before and DisposeAsync after each test, so accounts
 * do not pass between tests.
 */
using Microsoft.AspNetCore.Builder;
using Volkaris.CloudServer;

namespace Volkaris.Game.Tests.Online;

/// <summary>The game's own client against the real development service on loopback.</summary>
public sealed class CloudRoundTripTests : IAsyncLifetime
{
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("volkaris-cloud-").FullName;
    /// <summary>
    /// Null while the service is stopped, so that a test may stop it itself and DisposeAsync can
    /// still run.
    /// </summary>
    private WebApplication? service;
    private string baseUrl = "";

    private readonly int port = LoopbackServer.FreePort();

    public async Task InitializeAsync()
    {
        await StartServiceAsync();
        baseUrl = $"http://127.0.0.1:{port}/api";
    }

    public async Task DisposeAsync()
    {
        // The service goes first, because it may still be using the directory that is deleted
        // next.
        await StopServiceAsync();
        Directory.Delete(dataDirectory, recursive: true);
    }

    private async Task StartServiceAsync()
    {
        service = await CloudServerApp.CreateAsync(new CloudServerOptions
        {
            Address = $"http://127.0.0.1:{port}",
            DataDirectory = dataDirectory,
            PasswordIterations = 1000,
        });
        await service.StartAsync();
    }

    private async Task StopServiceAsync()
    {
        if (service is null) return;
        await service.StopAsync();
        await service.DisposeAsync();
        service = null;
    }

    /// <summary>
    /// A fresh fixture brings no token and no progress from another device. It takes baseUrl as set
    /// by InitializeAsync.
    /// </summary>
    private OnlineFixture Device()
    {
        var device = new OnlineFixture();
        device.Api.baseUrl = baseUrl;
        return device;
    }

    /// <summary>
    /// Steps frames until one of the two callbacks has run, and fails the test with the service's
    /// message if it was the error. On return the device holds its token and any progress that came
    /// with the answer.
    /// </summary>
    private static void SignIn(OnlineFixture device, bool register, string username, string password = "secret1")
    {
        var done = false;
        string? error = null;
        if (register) device.Auth.Register(username, password, () => done = true, e => error = e);
        else device.Auth.Login(username, password, () => done = true, e => error = e);
        device.StepUntil(() => done || error is not null);
        Assert.Null(error);
    }

    [Fact]
    public void ProgressFollowsTheAccountToAFreshDevice()
    {
        var first = Device();
        SignIn(first, register: true, "ann");
        Assert.NotEqual("", first.Api.Token);
        // A new account has no progress to send, so registration must leave the device's record
        // alone.
        Assert.Equal(0, first.Replacements);

        first.Progress = new PlayerProgress { coins = 555, weaponLevel = 2, completedLevels = 3 };
        first.Auth.SaveCloudProgress(first.Progress);
        // The upload has to be finished before the second device signs in, or that device could be
        // given the account without these 555 coins.
        first.StepUntil(() => !first.Auth.IsUploading);

        var second = Device();
        SignIn(second, register: false, "ann");
        Assert.Equal((555, 2, 3), (second.Progress.coins, second.Progress.weaponLevel, second.Progress.completedLevels));
        Assert.Equal(555, second.Cache.LoadProgress().coins);

        PlayerProgress? loaded = null;
        second.Auth.TryLoadCloudProgress(p => loaded = p, e => Assert.Fail(e));
        second.StepUntil(() => loaded is not null);
        Assert.Equal(555, loaded!.coins);
    }

    [Fact]
    public void QuickSavesEndWithTheCurrentRecordInTheCloud()
    {
        var device = Device();
        SignIn(device, register: true, "bob");
        foreach (var coins in new[] { 1, 2, 3 })
        {
            device.Progress = new PlayerProgress { coins = coins };
            device.Auth.SaveCloudProgress(device.Progress);
        }
        device.StepUntil(() => !device.Auth.IsUploading);
        // When the first upload ends, a held-back save may still start another. The frames give it
        // time to begin, and the second wait sees it through.
        device.Settle(30);
        device.StepUntil(() => !device.Auth.IsUploading);

        var other = Device();
        SignIn(other, register: false, "bob");
        Assert.Equal(3, other.Progress.coins);
    }

    [Fact]
    public async Task AnUploadLostWithTheServiceIsMadeUpByTheNextSaveAfterItsRestart()
    {
        var device = Device();
        SignIn(device, register: true, "eve");
        await StopServiceAsync();

        device.Progress = new PlayerProgress { coins = 70 };
        device.Auth.SaveCloudProgress(device.Progress);
        // The upload is tried again while the service stays away, then given up.
        device.StepUntil(() => !device.Auth.IsUploading, OnlineFixture.FramesForEveryRetry);
        Assert.Equal(70, device.Cache.LoadProgress().coins);

        // The account and the device's token must survive the restart, since the device saves
        // again without a new login.
        await StartServiceAsync();
        // The lost 70 is not sent separately: the new save carries the whole current record, so
        // the cloud goes straight to 71.
        device.Progress.coins = 71;
        device.Auth.SaveCloudProgress(device.Progress);
        device.StepUntil(() => !device.Auth.IsUploading);

        var other = Device();
        SignIn(other, register: false, "eve");
        Assert.Equal(71, other.Progress.coins);
    }

    [Fact]
    public void TheServiceRefusalIsShownVerbatim()
    {
        SignIn(Device(), register: true, "cat");
        var device = Device();
        string? error = null;
        // The password is long enough to pass the check on the device, so the refusal really comes
        // from the service, and the message is compared word for word.
        device.Auth.Login("cat", "wrong-password", () => Assert.Fail("signed in"), e => error = e);
        device.StepUntil(() => error is not null);
        Assert.Equal("用户名或密码错误。", error);
        Assert.Equal("", device.Api.Token);
    }

    [Fact]
    public void ADuplicateNameIsRefused()
    {
        // The name is taken from another device, so the second one has no state of its own that
        // could explain the refusal.
        SignIn(Device(), register: true, "dan");
        var device = Device();
        string? error = null;
        device.Auth.Register("dan", "secret1", () => Assert.Fail("registered twice"), e => error = e);
        device.StepUntil(() => error is not null);
        Assert.Equal("该用户名已被注册。", error);
    }
}
