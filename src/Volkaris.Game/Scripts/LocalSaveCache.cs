using System.Globalization;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>Keeps the progress record and the login token on the device.</summary>
public sealed class LocalSaveCache : Component
{
    public const string ProgressKey = "vkr_progress";
    public const string TokenKey = "vkr_token";

    /// <summary>
    /// A stored text that could not be used as it was stays here, in the same preferences, so the save
    /// that replaces it cannot lose it; the newest such text replaces an older one.
    /// </summary>
    public const string UnusableProgressKey = "vkr_progress_unusable";

    /// <summary>
    /// Set while the signed-in account's cloud copy is behind the device: from a save until an upload of
    /// the newest record succeeds. A start with this set uploads the device record instead of adopting the cloud one.
    /// </summary>
    public const string UploadOwedKey = "vkr_upload_owed";

    /// <summary>The name of the account last signed in here: what this device owes, it owes to that account.</summary>
    public const string AccountKey = "vkr_account";

    /// <summary>
    /// The revision of the signed-in account's cloud record that the device record was last made from:
    /// an upload names it, so a service holding a newer one refuses instead of losing it.
    /// </summary>
    public const string CloudRevisionKey = "vkr_cloud_revision";

    public bool IsUploadOwed => Platform.Preferences.GetInt(UploadOwedKey) == 1;

    /// <summary>The stored revision; 0 (no cloud record seen) when there is none, which any stored record is newer than.</summary>
    public long CloudRevision =>
        long.TryParse(Platform.Preferences.GetString(CloudRevisionKey, ""), NumberStyles.None, CultureInfo.InvariantCulture, out var revision)
            ? revision
            : 0;

    public void SaveCloudRevision(long revision)
    {
        Platform.Preferences.SetString(CloudRevisionKey, revision.ToString(CultureInfo.InvariantCulture));
        Platform.Preferences.Save();
    }

    /// <summary>
    /// Whether the upload owed belongs to the account of this name. Names compare as the service does at
    /// the least (case and surrounding white space aside), so a name it takes for another account never
    /// gets this device's record; a device that signed in before names were kept owes its one account.
    /// </summary>
    public bool IsUploadOwedTo(string? username)
    {
        if (!IsUploadOwed) return false;
        var owner = Platform.Preferences.GetString(AccountKey, "");
        return owner.Length == 0 || username is null
            || string.Equals(owner.Trim(), username.Trim(), StringComparison.OrdinalIgnoreCase);
    }

    public void SaveAccountName(string username)
    {
        Platform.Preferences.SetString(AccountKey, username);
        Platform.Preferences.Save();
    }

    /// <summary>
    /// The stored record with its values as saved; the readers keep them in range where it matters. A
    /// text the reader cannot map to a record gives the default record, and is first kept under
    /// <see cref="UnusableProgressKey"/> so the save that replaces it cannot lose it.
    /// </summary>
    public PlayerProgress LoadProgress()
    {
        var text = Platform.Preferences.GetString(ProgressKey, "");
        if (string.IsNullOrEmpty(text)) return new PlayerProgress();
        string problem;
        try
        {
            if (JsonMapper.FromJson<PlayerProgress>(text) is { } progress) return progress;
            problem = "the text is null";
        }
        catch (Exception e)
        {
            problem = e.Message;
        }
        Platform.Preferences.SetString(UnusableProgressKey, text);
        // A device record that is gone is nothing to upload: the cloud copy is then the better one.
        Platform.Preferences.DeleteKey(UploadOwedKey);
        Platform.Log.Warning($"The stored progress is no record ({problem}); the game starts from the default record, "
            + $"and the original text is kept under the preference \"{UnusableProgressKey}\".");
        return new PlayerProgress();
    }

    public void SaveProgress(PlayerProgress progress)
    {
        Platform.Preferences.SetString(ProgressKey, JsonMapper.ToJson(progress));
        Platform.Preferences.Save();
    }

    public string LoadToken() => Platform.ProtectedStore.Get(TokenKey);

    /// <summary>Storing the empty text signs the device out: nothing is owed to an account any more, nor is any revision known.</summary>
    public void SaveToken(string? token)
    {
        Platform.ProtectedStore.Set(TokenKey, token ?? "");
        if (!string.IsNullOrEmpty(token)) return;
        Platform.Preferences.DeleteKey(CloudRevisionKey);
        SettleUpload();
    }

    /// <summary>
    /// The service no longer accepts the stored token: the device is signed out, but the player did not
    /// choose that, so an upload owed to the account stays owed for the next sign-in.
    /// </summary>
    public void DropRefusedToken() => Platform.ProtectedStore.Set(TokenKey, "");

    /// <summary>Notes that the cloud is behind; it reaches the disk with the record's own save, which follows at once.</summary>
    public void NoteUploadOwed() => Platform.Preferences.SetInt(UploadOwedKey, 1);

    /// <summary>The cloud holds the device's record (or there is no account to owe it to).</summary>
    public void SettleUpload()
    {
        if (!Platform.Preferences.HasKey(UploadOwedKey)) return;
        Platform.Preferences.DeleteKey(UploadOwedKey);
        Platform.Preferences.Save();
    }
}
