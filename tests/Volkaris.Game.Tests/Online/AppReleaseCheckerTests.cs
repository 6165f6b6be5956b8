/*
 * Checks which release manifests are announced in the menu and which download addresses are
 * opened. `Check` points the checker at a loopback listener, calls `Init`, which starts the
 * request, and steps frames until `IsChecking` falls. The outcome is then read from
 * `AvailableUpdate`, the menu messages and the URLs the host application was asked to open.
 */
namespace Volkaris.Game.Tests.Online;

public sealed class AppReleaseCheckerTests
{
    /// <summary>
    /// 64 characters, the length of a SHA-256 in hex; the cases with 63 and 65 must be rejected.
    /// </summary>
    private static readonly string Sha = new('a', 64);
    private readonly OnlineFixture game = new();

    /// <summary>
    /// The values are put into the JSON as they are, so a caller must escape them first.
    /// </summary>
    private static string Manifest(int version, string url, string sha, string name = "1.2", string notes = "") =>
        $"{{\"versionCode\":{version},\"versionName\":\"{name}\",\"apkUrl\":\"{url}\",\"sha256\":\"{sha}\",\"releaseNotes\":\"{notes}\",\"size\":5}}";

    private void Check(LoopbackServer server)
    {
        // Set before Init, because Init sends the request.
        game.Releases.manifestUrl = $"http://127.0.0.1:{server.Port}/downloads/volkaris/latest.json";
        game.Releases.Init(game);
        game.StepUntil(() => !game.Releases.IsChecking);
    }

    /// <summary>
    /// Each rejected manifest but the last two breaks one rule: version 2 is not newer here while 3
    /// is, the scheme must be https in either letter case, the address must not be blank, and the
    /// hash must have the exact length.
    /// </summary>
    public static TheoryData<string, bool> Manifests => new()
    {
        { Manifest(3, "https://x.example/v.apk", Sha), true },
        { Manifest(3, "HTTPS://x.example/v.apk", Sha), true },
        { Manifest(2, "https://x.example/v.apk", Sha), false },
        { Manifest(3, "http://x.example/v.apk", Sha), false },
        { Manifest(3, "   ", Sha), false },
        { Manifest(3, "https://x.example/v.apk", new string('a', 63)), false },
        { Manifest(3, "https://x.example/v.apk", new string('a', 65)), false },
        { "{\"versionCode\":3}", false },
        { "not json", false },
    };

    [Theory]
    [MemberData(nameof(Manifests))]
    public void OnlyAWellFormedNewerReleaseIsAnnounced(string manifest, bool announced)
    {
        using var server = new LoopbackServer(_ => (200, manifest));
        Check(server);
        Assert.Equal(announced, game.Releases.AvailableUpdate is not null);
        Assert.Equal(announced ? 1 : 0, game.MenuMessages.Count);
    }

    [Fact]
    public void TheAnnouncementJoinsNameAndNotes()
    {
        using var server = new LoopbackServer(_ => (200, Manifest(3, "https://x.example/v.apk", Sha)));
        Check(server);
        // The notes are empty here, so the prompt follows the colon and its space directly.
        Assert.Equal("发现新版本 v1.2： 点击“下载更新”获取正式安装包。", Assert.Single(game.MenuMessages));
    }

    [Fact]
    public void AnErrorStatusIsSilent()
    {
        // The manifest is a valid, newer one, so the status alone must keep it quiet.
        using var server = new LoopbackServer(_ => (404, Manifest(3, "https://x.example/v.apk", Sha)));
        Check(server);
        Assert.Empty(game.MenuMessages);
        Assert.Null(game.Releases.AvailableUpdate);
    }

    [Fact]
    public void AnOversizedManifestIsSilent()
    {
        // The notes alone reach the limit, so the whole manifest exceeds it while being valid
        // otherwise.
        var notes = new string('n', AppReleaseChecker.MaxManifestBytes);
        var releases = new OnlineFixture(new FakeCloud(200, Manifest(3, "https://x.example/v.apk", Sha, notes: notes)));
        releases.Releases.manifestUrl = "http://downloads.test/downloads/volkaris/latest.json";
        releases.Releases.Init(releases);
        releases.StepUntil(() => !releases.Releases.IsChecking);
        Assert.Null(releases.Releases.AvailableUpdate);
        Assert.Empty(releases.MenuMessages);
    }

    [Fact]
    public void TwoQuickChecksSendOneRequest()
    {
        using var server = new LoopbackServer(_ => (200, "{}"));
        game.Releases.manifestUrl = $"http://127.0.0.1:{server.Port}/m.json";
        game.Releases.CheckForUpdates();
        // No frame runs between the calls, so the first check is still under way and this one must
        // add nothing.
        game.Releases.CheckForUpdates();
        game.StepUntil(() => !game.Releases.IsChecking);
        // Twenty more frames give a second request the chance to show up.
        game.Settle(20);
        Assert.Single(server.Received);
    }

    [Fact]
    public void DownloadBeforeAnyReleaseStartsACheckAndAsksToWait()
    {
        using var server = new LoopbackServer(_ => (200, "{}"));
        game.Releases.manifestUrl = $"http://127.0.0.1:{server.Port}/m.json";
        game.Releases.Init(game);
        // The check begun by Init is still out, so this call tells the player to wait and sends no
        // second request.
        game.Releases.DownloadUpdate();
        Assert.Equal(new[] { AppReleaseChecker.CheckingMessage }, game.MenuMessages);
        game.StepUntil(() => !game.Releases.IsChecking);
        Assert.Single(server.Received);
        Assert.Empty(game.Host.Application.OpenedUrls);
    }

    [Theory]
    [InlineData("https://x.example/v.apk", true)]
    [InlineData("https://x.example/a b.apk", false)]
    [InlineData("https://x.example/v.apk\n--flag", false)]
    public void DownloadOpensOnlyAPlainHttpsAddress(string url, bool opened)
    {
        // A raw line break is not allowed inside a JSON string, so it is escaped here and turns
        // back into a real one when the manifest is read.
        using var server = new LoopbackServer(_ => (200, Manifest(3, url.Replace("\n", "\\n"), Sha)));
        Check(server);
        // Drops what the check announced, so the last assertion sees messages from the download
        // alone.
        game.MenuMessages.Clear();
        game.Releases.DownloadUpdate();
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), game.Host.Application.OpenedUrls);
        Assert.Empty(game.MenuMessages);
    }
}
