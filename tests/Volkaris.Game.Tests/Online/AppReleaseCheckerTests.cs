/*
 * Runs the release checker of an OnlineFixture against prepared manifests and looks at what
 * becomes AvailableUpdate, what lands in MenuMessages and which address the download button opens.
 * The answers come from a LoopbackServer on a real socket or from a FakeCloud, whose answer can be
 * held back through AnswerWhen. The order matters: manifestUrl is set first, then Init or
 * CheckForUpdates sends the request, then frames are stepped until IsChecking falls or a message
 * appears. Version 2 counts as the installed one in these cases, so 3 is newer and 1 is older.
 */
namespace Volkaris.Game.Tests.Online;

public sealed class AppReleaseCheckerTests
{
    /// <summary>
    /// 64 characters is the length of a SHA-256 in hex; the table rows with 63 and 65 miss it by
    /// one on either side.
    /// </summary>
    private static readonly string Sha = new('a', 64);
    /// <summary>
    /// xUnit creates the class anew for each test case, so messages, allowed hosts and a found
    /// release do not leak from one case into the next.
    /// </summary>
    private readonly OnlineFixture game = new();

    /// <summary>
    /// The arguments are pasted into the JSON unescaped. A backslash in one therefore acts as a
    /// JSON escape: the row ending in \\n--flag puts \n into the text, which the parser turns into
    /// a real line break inside the address.
    /// </summary>
    private static string Manifest(int version, string url, string sha, string name = "1.2", string notes = "") =>
        $"{{\"versionCode\":{version},\"versionName\":\"{name}\",\"apkUrl\":\"{url}\",\"sha256\":\"{sha}\",\"releaseNotes\":\"{notes}\",\"size\":5}}";

    /// <summary>
    /// Init starts the check itself, so the manifest address and the allowed host must be in place
    /// before it. The method returns once the answer has been handled, and callers can assert
    /// straight away.
    /// </summary>
    private void Check(LoopbackServer server)
    {
        game.Releases.manifestUrl = $"http://127.0.0.1:{server.Port}/downloads/volkaris/latest.json";
        // The loopback server is no https origin; the test's package host is allowed as a mirror would be.
        game.Releases.packageHosts.Add("x.example");
        game.Releases.Init(game);
        game.StepUntil(() => !game.Releases.IsChecking);
    }

    /// <summary>
    /// The first row is the one that passes; the refused ones break a single condition or are no
    /// usable manifest. The upper-case scheme passes because URL schemes ignore case.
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
        // Only a plain https address on an allowed host is announced, never one the download button would refuse.
        { Manifest(3, "https://elsewhere.example/v.apk", Sha), false },
        { Manifest(3, "https://x.example/a b.apk", Sha), false },
        { Manifest(3, "https://x.example/v.apk\\n--flag", Sha), false },
    };

    [Theory]
    [MemberData(nameof(Manifests))]
    public void OnlyAWellFormedNewerReleaseIsAnnounced(string manifest, bool announced)
    {
        using var server = new LoopbackServer(_ => (200, manifest));
        Check(server);
        Assert.Equal(announced, game.Releases.AvailableUpdate is not null);
        // The count is checked beside AvailableUpdate so that a refused manifest is shown to leave
        // no message either.
        Assert.Equal(announced ? 1 : 0, game.MenuMessages.Count);
    }

    [Fact]
    public void TheAnnouncementJoinsNameAndNotes()
    {
        using var server = new LoopbackServer(_ => (200, Manifest(3, "https://x.example/v.apk", Sha)));
        Check(server);
        // The name 1.2 and the empty notes are the defaults of Manifest; with no notes, the colon
        // is followed directly by the space and the download hint.
        Assert.Equal("发现新版本 v1.2： 点击“下载更新”获取正式安装包。", Assert.Single(game.MenuMessages));
    }

    [Fact]
    public void AnErrorStatusIsSilent()
    {
        // The body is a manifest that would be announced with a 200, so only the status can keep
        // it back.
        using var server = new LoopbackServer(_ => (404, Manifest(3, "https://x.example/v.apk", Sha)));
        Check(server);
        Assert.Empty(game.MenuMessages);
        Assert.Null(game.Releases.AvailableUpdate);
    }

    [Fact]
    public void AnOversizedManifestIsSilent()
    {
        // The notes alone fill the limit, so together with the other fields the body is certain to
        // exceed it.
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
        // This call falls while the first check is still out and must join it instead of sending
        // its own request.
        game.Releases.CheckForUpdates();
        game.StepUntil(() => !game.Releases.IsChecking);
        // Twenty more frames give a wrongly sent second request time to reach the server before
        // the count is taken.
        game.Settle(20);
        Assert.Single(server.Received);
    }

    [Fact]
    public void DownloadBeforeAnyReleaseStartsACheckAndAsksToWait()
    {
        using var server = new LoopbackServer(_ => (200, "{}"));
        game.Releases.manifestUrl = $"http://127.0.0.1:{server.Port}/m.json";
        game.Releases.Init(game);
        // Init's check is still running and no release is known, so the button only adds the
        // waiting message. The single request counted below shows that it did not start a second
        // check.
        game.Releases.DownloadUpdate();
        Assert.Equal(new[] { AppReleaseChecker.CheckingMessage }, game.MenuMessages);
        game.StepUntil(() => !game.Releases.IsChecking);
        Assert.Single(server.Received);
        Assert.Empty(game.Host.Application.OpenedUrls);
    }

    // The addresses with a space or a line break that were refused here are now refused before they are
    // announced (rows of the table above), so the button never has one to refuse.
    [Fact]
    public void DownloadOpensTheAnnouncedAddress()
    {
        using var server = new LoopbackServer(_ => (200, Manifest(3, "https://x.example/v.apk", Sha)));
        Check(server);
        // Drops the announcement, so that the last assertion sees only what the button itself
        // adds.
        game.MenuMessages.Clear();
        game.Releases.DownloadUpdate();
        Assert.Equal(["https://x.example/v.apk"], game.Host.Application.OpenedUrls);
        Assert.Empty(game.MenuMessages);
    }

    public static TheoryData<string, string> AddressesAgainstTheManifests => new()
    {
        { "https://downloads.volkaris.dev/downloads/volkaris/volkaris-3.apk", "open" },
        { "HTTPS://DOWNLOADS.volkaris.dev/v.apk", "open" },
        { "https://mirror.volkaris.dev/v.apk", "open" },
        { "https://downloads.volkaris.dev:8443/v.apk", "refuse" },
        { "http://downloads.volkaris.dev/v.apk", "refuse" },
        { "https://evil.example/v.apk", "refuse" },
        { "https://downloads.volkaris.dev@evil.example/v.apk", "refuse" },
        { "https://user@downloads.volkaris.dev/v.apk", "refuse" },
    };

    [Theory]
    [MemberData(nameof(AddressesAgainstTheManifests))]
    public void APackageAddressMustBeHttpsOnTheManifestsOriginOrAnAllowedHost(string url, string verdict)
    {
        // Nothing is requested here; the address is set only because the rule compares a package
        // address with the manifest's origin.
        game.Releases.manifestUrl = AppReleaseChecker.ManifestUrl;
        game.Releases.packageHosts.Add("mirror.volkaris.dev");
        Assert.Equal(verdict == "open", game.Releases.IsAllowedPackageAddress(url));
    }

    /// <summary>
    /// The first column picks how the service behaves in the test below, the second is the message
    /// the player must get for it.
    /// </summary>
    public static TheoryData<string, string> AskedChecks => new()
    {
        { "same version", AppReleaseChecker.UpToDateMessage },
        { "older version", AppReleaseChecker.UpToDateMessage },
        { "no version", AppReleaseChecker.FailedMessage },
        { "not json", AppReleaseChecker.FailedMessage },
        { "error status", AppReleaseChecker.FailedMessage },
        { "refused", AppReleaseChecker.FailedMessage },
        { "no answer", AppReleaseChecker.TimedOutMessage },
    };

    /// <summary>The check button: whatever becomes of the check, the player is told, and may press it again.</summary>
    [Theory]
    [MemberData(nameof(AskedChecks))]
    public void ACheckThePlayerAskedForAlwaysEndsWithAWordAndCanBeTriedAgain(string server, string said)
    {
        // In the "no answer" row this stays incomplete until both outcomes have been told, so only
        // the checker's timeout can end those checks.
        var answer = new TaskCompletionSource();
        // The last arm is meant for "error status". The rows "refused" and "no answer" also fall
        // into it, but their behaviour comes from Down and AnswerWhen below.
        var cloud = new FakeCloud(_ => server switch
        {
            "same version" => FakeCloud.Answer(200, Manifest(2, "https://x.example/v.apk", Sha)),
            "older version" => FakeCloud.Answer(200, Manifest(1, "https://x.example/v.apk", Sha)),
            "no version" => FakeCloud.Answer(200, "{\"versionName\":\"9\"}"),
            "not json" => FakeCloud.Answer(200, "<html>"),
            _ => FakeCloud.Answer(503, "busy"),
        })
        {
            Down = server == "refused",
            AnswerWhen = server == "no answer" ? answer.Task : Task.CompletedTask,
        };
        var releases = new OnlineFixture(cloud);
        releases.Releases.manifestUrl = "http://downloads.test/downloads/volkaris/latest.json";
        releases.Releases.timeoutSeconds = 0.2f;

        // Pressed while the start-up check is still out: that check's outcome is the one told.
        releases.Releases.Init(releases);
        releases.Releases.CheckForUpdates();
        releases.StepUntil(() => releases.MenuMessages.Count > 0);
        // The first outcome is already told, so this press starts a check of its own, which must
        // end with the same message.
        releases.Releases.CheckForUpdates();
        releases.StepUntil(() => releases.MenuMessages.Count > 1);
        answer.SetResult();

        Assert.Equal([said, said], releases.MenuMessages);
        // Two requests are the start-up check, which the first press joined, and the second press.
        // A refused connection never gets as far as being recorded, hence 0.
        Assert.Equal(server == "refused" ? 0 : 2, cloud.Requests.Count);
        Assert.Null(releases.Releases.AvailableUpdate);
    }

    [Fact]
    public void TheDownloadButtonBeforeAnyReleaseAsksToWaitThenSaysWhatTheCheckFound()
    {
        var releases = new OnlineFixture(new FakeCloud(200, Manifest(2, "https://x.example/v.apk", Sha)));
        releases.Releases.manifestUrl = "http://downloads.test/downloads/volkaris/latest.json";
        releases.Releases.Init(releases);
        // Pressing the button while the silent start-up check runs makes its outcome one the
        // player is told: first the waiting message, then that version 2 is up to date.
        releases.Releases.DownloadUpdate();
        releases.StepUntil(() => !releases.Releases.IsChecking);
        releases.Settle();
        Assert.Equal([AppReleaseChecker.CheckingMessage, AppReleaseChecker.UpToDateMessage], releases.MenuMessages);
    }

    [Fact]
    public void TheStartUpCheckStaysSilentUnlessThePlayerAsksWhileItRuns()
    {
        var answer = new TaskCompletionSource();
        var releases = new OnlineFixture(new FakeCloud(200, Manifest(2, "https://x.example/v.apk", Sha)) { AnswerWhen = answer.Task });
        releases.Releases.manifestUrl = "http://downloads.test/downloads/volkaris/latest.json";
        releases.Releases.Init(releases);
        // Nobody has pressed anything before the answer is let go, so the same version must pass
        // without a word.
        answer.SetResult();
        releases.StepUntil(() => !releases.Releases.IsChecking);
        releases.Settle();
        Assert.Empty(releases.MenuMessages);

        var later = new TaskCompletionSource();
        var asked = new OnlineFixture(new FakeCloud(200, Manifest(2, "https://x.example/v.apk", Sha)) { AnswerWhen = later.Task });
        asked.Releases.manifestUrl = "http://downloads.test/downloads/volkaris/latest.json";
        asked.Releases.Init(asked);
        // Two frames let the start-up check get under way; its answer is still held by later, so
        // the press that follows joins a running check.
        asked.Settle(2);
        asked.Releases.CheckForUpdates();
        later.SetResult();
        asked.StepUntil(() => asked.MenuMessages.Count > 0);
        Assert.Equal([AppReleaseChecker.UpToDateMessage], asked.MenuMessages);
    }
}
