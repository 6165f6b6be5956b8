/*
 * Fetches a release manifest over the web and keeps it only if it describes a newer, complete
 * release. Init stores the optional message sink and starts the first check; the routine then runs
 * across frames and announces an accepted manifest. DownloadUpdate either opens the kept package
 * address or, with nothing kept, starts another check.
 */
using System.Collections;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>Looks for a newer installable release and hands its address to the operating system.</summary>
public sealed class AppReleaseChecker : Component
{
    public const int LocalVersionCode = 2;
    public const string ManifestUrl = "https://downloads.volkaris.dev/downloads/volkaris/latest.json";
    public const string CheckingMessage = "正在检查新版本，请稍后再点“下载更新”。";

    /// <summary>Where the manifest is fetched; the hosting scene or tests may point it elsewhere.</summary>
    public string manifestUrl = ManifestUrl;

    public float timeoutSeconds = 12f;

    /// <summary>A manifest is a few hundred bytes; release notes leave it far below this.</summary>
    public const int MaxManifestBytes = 64 * 1024;

    private IMenuMessages? ui;
    private bool checking;
    private UpdateManifest? availableUpdate;

    public UpdateManifest? AvailableUpdate => availableUpdate;
    public bool IsChecking => checking;

    public void Init(IMenuMessages? controller)
    {
        ui = controller;
        CheckForUpdates();
    }

    public void CheckForUpdates()
    {
        // The flag is set inside CheckRoutine, so a request made while one is in flight is
        // dropped, not queued.
        if (checking) return;
        StartRoutine(CheckRoutine());
    }

    public void DownloadUpdate()
    {
        // A kept update ends the call here even when its address is refused, so no new check
        // starts.
        if (availableUpdate is { } update)
        {
            if (IsSafeToOpen(update.apkUrl)) Platform.Application.OpenUrl(update.apkUrl!);
            else Platform.Log.Warning("The release manifest's package address was not opened: it is not a plain https address.");
            return;
        }
        CheckForUpdates();
        ui?.ShowMenuMessage(CheckingMessage);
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
        // Cleared before the result is examined, so each early exit below leaves the checker ready
        // for another attempt.
        checking = false;

        if (request.Result != WebResult.Success) yield break;
        UpdateManifest? manifest;
        try
        {
            manifest = JsonMapper.FromJson<UpdateManifest>(request.ResponseText);
        }
        catch (Exception)
        {
            // Unreadable JSON ends like a failed fetch: no message, and an update accepted earlier
            // stays available.
            yield break;
        }
        if (manifest is null || !manifest.IsAcceptable) yield break;

        availableUpdate = manifest;
        ui?.ShowMenuMessage(manifest.Announcement);
    }

    /// <summary>Only a plain https address goes to the opener: no spaces or control characters that could smuggle arguments.</summary>
    public static bool IsSafeToOpen(string? url) =>
        url is not null
        && url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
        && !url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps;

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
