using System.Collections;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// Looks for a newer installable release and hands its address to the operating system. A check the
/// player asked for (the check or download button) always ends with a word in the menu: the release
/// found, that this is the newest, or that the check failed or ran out of time and may be tried again.
/// The check made at start-up speaks only when it finds a release.
/// </summary>
public sealed class AppReleaseChecker : Component
{
    public const int LocalVersionCode = 2;
    public const string ManifestUrl = "https://downloads.volkaris.dev/downloads/volkaris/latest.json";
    public const string CheckingMessage = "正在检查新版本，请稍后再点“下载更新”。";
    public const string UpToDateMessage = "已是最新版本";
    public const string FailedMessage = "检查更新失败，请稍后再点“检查更新”重试。";
    public const string TimedOutMessage = "检查更新超时，请稍后再点“检查更新”重试。";

    /// <summary>Where the manifest is fetched; the hosting scene or tests may point it elsewhere.</summary>
    public string manifestUrl = ManifestUrl;

    /// <summary>Hosts besides the manifest's own origin that a package address may name (a mirror, say).</summary>
    public List<string> packageHosts = new();

    public float timeoutSeconds = 12f;

    /// <summary>A manifest is a few hundred bytes; release notes leave it far below this.</summary>
    public const int MaxManifestBytes = 64 * 1024;

    private IMenuMessages? ui;
    private bool checking;
    private bool playerWaiting;
    private UpdateManifest? availableUpdate;

    public UpdateManifest? AvailableUpdate => availableUpdate;
    public bool IsChecking => checking;

    public void Init(IMenuMessages? controller)
    {
        ui = controller;
        StartCheck();
    }

    /// <summary>The check button: a check whose outcome the player waits for (the one under way, if any).</summary>
    public void CheckForUpdates()
    {
        playerWaiting = true;
        StartCheck();
    }

    public void DownloadUpdate()
    {
        if (availableUpdate is { } update)
        {
            Platform.Application.OpenUrl(update.apkUrl!);
            return;
        }
        CheckForUpdates();
        ui?.ShowMenuMessage(CheckingMessage);
    }

    private void StartCheck()
    {
        if (checking) return;
        StartRoutine(CheckRoutine());
    }

    public IEnumerator CheckRoutine()
    {
        checking = true;
        var request = new WebRequest("GET", manifestUrl)
        {
            Timeout = TimeSpan.FromSeconds(timeoutSeconds),
            MaxResponseBytes = MaxManifestBytes,
        };
        yield return Platform.Web.Send(request);
        checking = false;

        bool report = playerWaiting;
        playerWaiting = false;
        var manifest = request.Result == WebResult.Success ? ReadManifest(request.ResponseText) : null;
        if (manifest is { IsAcceptable: true } && IsAllowedPackageAddress(manifest.apkUrl!))
        {
            availableUpdate = manifest;
            ui?.ShowMenuMessage(manifest.Announcement);
            yield break;
        }
        if (manifest is { IsAcceptable: true })
            Platform.Log.Warning("The release manifest's package address is not an https address on the manifest's own server or an allowed host; the release is not announced.");
        if (report) ui?.ShowMenuMessage(Verdict(request, manifest));
    }

    /// <summary>What the player is told of a check that found nothing to announce.</summary>
    private static string Verdict(WebRequest request, UpdateManifest? manifest) =>
        request.Result != WebResult.Success ? (request.Failure == WebFailure.TimedOut ? TimedOutMessage : FailedMessage)
        // Release numbers start at 1: a missing or negative one says nothing about what is newest.
        : manifest is { versionCode: > 0 and <= LocalVersionCode } ? UpToDateMessage
        : FailedMessage;

    private static UpdateManifest? ReadManifest(string text)
    {
        try
        {
            return JsonMapper.FromJson<UpdateManifest>(text);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Only a plain https address (no spaces or control characters that could smuggle arguments to the
    /// opener) on the manifest's own origin or on a host of <see cref="packageHosts"/> goes to the system.
    /// </summary>
    public bool IsAllowedPackageAddress(string url)
    {
        if (url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
            || !Uri.TryCreate(url, UriKind.Absolute, out var package) || package.Scheme != Uri.UriSchemeHttps || package.UserInfo.Length > 0)
            return false;
        bool sameOrigin = Uri.TryCreate(manifestUrl, UriKind.Absolute, out var manifest)
            && Uri.Compare(package, manifest, UriComponents.SchemeAndServer, UriFormat.UriEscaped, StringComparison.OrdinalIgnoreCase) == 0;
        return sameOrigin || packageHosts.Any(host => string.Equals(host, package.IdnHost, StringComparison.OrdinalIgnoreCase));
    }

    public sealed class UpdateManifest
    {
        public int versionCode;
        public string? versionName;
        public string? apkUrl;
        public string? sha256;
        public string? releaseNotes;

        /// <summary>
        /// The version must be strictly higher: with a local code of 2, a manifest with 2 is
        /// refused and 3 can pass. The address test here is only a prefix test; IsSafeToOpen
        /// applies the stricter one just before opening.
        /// </summary>
        public bool IsAcceptable =>
            versionCode > LocalVersionCode
            && !string.IsNullOrWhiteSpace(apkUrl) && apkUrl.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            && !string.IsNullOrWhiteSpace(sha256) && sha256.Length == 64;

        public string Announcement => $"发现新版本 v{versionName}：{releaseNotes} 点击“下载更新”获取正式安装包。";
    }
}
