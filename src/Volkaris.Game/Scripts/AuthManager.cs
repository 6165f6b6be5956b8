using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// Sign-in and cloud sync: checks credentials before sending, adopts the token and the cloud progress,
/// and mirrors saves to the cloud with at most one upload in flight. The device copy is always written first.
/// Each upload names the revision of the cloud record the device last had; when the service holds a
/// newer one (another device saved meanwhile), the game takes the service's record if it has more
/// completed levels, and otherwise uploads its own again on the newer revision.
/// </summary>
public sealed class AuthManager : Component
{
    public const string MissingCredentials = "请输入用户名和密码。";
    public const string PasswordTooShort = "密码至少 6 位。";
    public const string NotSignedIn = "未登录";
    public const string SignInExpired = "登录已过期，请重新登录。";

    private ApiClient? api;
    private LocalSaveCache? cache;
    private IProgressOwner? gameManager;
    private bool saving;
    private bool saveAgainAfterCurrent;
    private int conflictsInARow;

    /// <summary>Refusals of one upload answered with another upload before the game gives up until the next save; a service that keeps refusing is not ours.</summary>
    public const int ConflictRetryLimit = 3;

    /// <summary>Raised when a refused upload made the game take the service's record, which has more completed levels.</summary>
    public event Action? CloudRecordAdopted;

    public bool IsUploading => saving;

    /// <summary>
    /// Raised once when the service answers a progress load or upload with a refusal of the token it
    /// carried (expired, revoked): the device is then signed out, keeping its record and the upload owed.
    /// </summary>
    public event Action? SignInLost;

    public void Init(ApiClient apiClient, LocalSaveCache localCache, IProgressOwner manager)
    {
        api = apiClient;
        cache = localCache;
        gameManager = manager;
    }

    public void Register(string username, string password, Action? onSuccess, Action<string>? onError)
    {
        if (!ValidateCredentials(username, password, onError)) return;
        StartRoutine(Api.Register(username, password, answer => { ApplyAuthResponse(answer, username); onSuccess?.Invoke(); }, onError));
    }

    public void Login(string username, string password, Action? onSuccess, Action<string>? onError)
    {
        if (!ValidateCredentials(username, password, onError)) return;
        StartRoutine(Api.Login(username, password, answer => { ApplyAuthResponse(answer, username); onSuccess?.Invoke(); }, onError));
    }

    public void TryLoadCloudProgress(Action<PlayerProgress?>? onSuccess, Action<string>? onError)
    {
        if (string.IsNullOrEmpty(Api.Token))
        {
            onError?.Invoke(NotSignedIn);
            return;
        }
        StartRoutine(Api.GetProgress(answer =>
        {
            if (answer is not null) Cache.SaveCloudRevision(answer.revision);
            if (answer?.progress is { } progress)
            {
                Cache.SaveProgress(progress);
                Cache.SettleUpload();
                onSuccess?.Invoke(progress);
            }
            else
            {
                onSuccess?.Invoke(null);
            }
        }, onError, OnTokenRefused));
    }

    public void SaveCloudProgress(PlayerProgress progress)
    {
        bool signedIn = !string.IsNullOrEmpty(Api.Token);
        // Owed until an upload of the newest record succeeds, so progress made offline survives a restart.
        if (signedIn) Cache.NoteUploadOwed();
        Cache.SaveProgress(progress);
        if (!signedIn) return;
        if (saving)
        {
            saveAgainAfterCurrent = true;
            return;
        }
        saving = true;
        StartRoutine(Api.SaveProgress(progress.Clone(), OnUploadSucceeded, _ => saving = false, refused =>
        {
            saving = false;
            OnTokenRefused(refused);
        }, Cache.CloudRevision, OnUploadRefusedAsStale));
    }

    /// <param name="username">The name typed for this sign-in, when known: an upload owed goes only to its own account.</param>
    public void ApplyAuthResponse(AuthResponseDto? response, string? username = null)
    {
        if (response is null) return;
        Api.Token = response.token ?? "";
        Cache.SaveToken(Api.Token);
        bool owedHere = !string.IsNullOrEmpty(Api.Token) && Cache.IsUploadOwedTo(username);
        if (!string.IsNullOrEmpty(Api.Token) && username is not null) Cache.SaveAccountName(username);
        if (owedHere)
        {
            // The sign-in was lost with progress not yet up: the device record goes up, on the revision it
            // was made from, so a newer cloud record is weighed against it instead of being overwritten.
            SaveCloudProgress(Owner.Progress);
            return;
        }
        if (!string.IsNullOrEmpty(Api.Token)) Cache.SaveCloudRevision(response.revision);
        if (response.progress is not { } progress) return;
        Owner.ReplaceProgress(progress);
        Cache.SettleUpload();
    }

    /// <summary>
    /// Only the token the refused request carried is dropped: an answer that comes after a new sign-in
    /// says nothing about the new token. The record and the upload owed stay; the next sign-in sends it.
    /// </summary>
    private void OnTokenRefused(string refusedToken)
    {
        if (refusedToken != Api.Token) return;
        Api.Token = "";
        saveAgainAfterCurrent = false;
        Cache.DropRefusedToken();
        SignInLost?.Invoke();
    }

    public static bool ValidateCredentials(string? username, string? password, Action<string>? onError)
    {
        // Blank input is rejected first, so the length test never meets a null password. Five
        // characters fail, six pass.
        if (string.IsNullOrWhiteSpace(username) || string.IsNullOrWhiteSpace(password))
        {
            onError?.Invoke(MissingCredentials);
            return false;
        }
        if (password.Length < 6)
        {
            onError?.Invoke(PasswordTooShort);
            return false;
        }
        return true;
    }

    private void OnUploadSucceeded(ProgressResponseDto? answer)
    {
        saving = false;
        conflictsInARow = 0;
        if (answer is not null) Cache.SaveCloudRevision(answer.revision);
        if (!saveAgainAfterCurrent)
        {
            Cache.SettleUpload();
            return;
        }
        saveAgainAfterCurrent = false;
        SaveCloudProgress(Owner.Progress);
    }

    /// <summary>
    /// Another device saved since this one's record was made. The record with more completed levels
    /// wins: the service's is taken as it is, or this device's goes up again on the service's revision.
    /// No acknowledged save is lost either way: the one that loses is overwritten only by a record made after it.
    /// </summary>
    private void OnUploadRefusedAsStale(ProgressResponseDto? answer)
    {
        saving = false;
        if (answer is null || ++conflictsInARow > ConflictRetryLimit)
        {
            conflictsInARow = 0;
            return;
        }
        Cache.SaveCloudRevision(answer.revision);
        if (answer.progress is { } cloud && cloud.completedLevels > Owner.Progress.completedLevels)
        {
            saveAgainAfterCurrent = false;
            conflictsInARow = 0;
            Owner.ReplaceProgress(cloud);
            Cache.SettleUpload();
            CloudRecordAdopted?.Invoke();
            return;
        }
        saveAgainAfterCurrent = false;
        SaveCloudProgress(Owner.Progress);
    }

    private ApiClient Api => api ?? throw new InvalidOperationException("AuthManager used before Init.");
    private LocalSaveCache Cache => cache ?? throw new InvalidOperationException("AuthManager used before Init.");
    private IProgressOwner Owner => gameManager ?? throw new InvalidOperationException("AuthManager used before Init.");
}
