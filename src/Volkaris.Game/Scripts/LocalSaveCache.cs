using System.Text.Json;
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

    public bool IsUploadOwed => Platform.Preferences.GetInt(UploadOwedKey) == 1;

    /// <summary>
    /// The stored record. Each field is read on its own and kept within <see cref="ProgressLimits"/>, so a
    /// bad value costs only that value; a text that is no record at all gives the default record.
    /// Either way the original text is kept under <see cref="UnusableProgressKey"/>.
    /// </summary>
    public PlayerProgress LoadProgress()
    {
        var text = Platform.Preferences.GetString(ProgressKey, "");
        if (string.IsNullOrEmpty(text)) return new PlayerProgress();
        var problems = new List<string>();
        var progress = Read(text, problems);
        // A device record that is gone is nothing to upload: the cloud copy is then the better one.
        if (progress is null) Platform.Preferences.DeleteKey(UploadOwedKey);
        if (problems.Count > 0)
        {
            Platform.Preferences.SetString(UnusableProgressKey, text);
            Platform.Log.Warning($"The stored progress could not be used as it was ({string.Join("; ", problems)}); "
                + (progress is null ? "the game starts from the default record" : "the rest of the record is kept")
                + $", and the original text is kept under the preference \"{UnusableProgressKey}\".");
        }
        return progress ?? new PlayerProgress();
    }

    public void SaveProgress(PlayerProgress progress)
    {
        Platform.Preferences.SetString(ProgressKey, JsonMapper.ToJson(progress));
        Platform.Preferences.Save();
    }

    public string LoadToken() => Platform.ProtectedStore.Get(TokenKey);

    /// <summary>Storing the empty text signs the device out, and nothing is owed to an account any more.</summary>
    public void SaveToken(string? token)
    {
        Platform.ProtectedStore.Set(TokenKey, token ?? "");
        if (string.IsNullOrEmpty(token)) SettleUpload();
    }

    /// <summary>Notes that the cloud is behind; it reaches the disk with the record's own save, which follows at once.</summary>
    public void NoteUploadOwed() => Platform.Preferences.SetInt(UploadOwedKey, 1);

    /// <summary>The cloud holds the device's record (or there is no account to owe it to).</summary>
    public void SettleUpload()
    {
        if (!Platform.Preferences.HasKey(UploadOwedKey)) return;
        Platform.Preferences.DeleteKey(UploadOwedKey);
        Platform.Preferences.Save();
    }

    /// <summary>
    /// The record a text describes, field by field: a number is rounded and clamped to its field's bounds,
    /// anything else leaves the field at its default; none when the text is not a JSON object.
    /// </summary>
    private static PlayerProgress? Read(string text, List<string> problems)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            problems.Add("not JSON: " + e.Message);
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add("not a JSON object");
                return null;
            }
            var progress = new PlayerProgress();
            foreach (var field in ProgressLimits.Fields)
            {
                if (!root.TryGetProperty(field.Name, out var value)) continue;
                if (value.ValueKind != JsonValueKind.Number)
                {
                    problems.Add($"{field.Name} is not a number");
                    continue;
                }
                double number = value.TryGetDouble(out var parsed) && double.IsFinite(parsed)
                    ? parsed
                    : value.GetRawText().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
                double kept = Math.Clamp(Math.Round(number, MidpointRounding.ToEven), field.Min, field.Max);
                if (kept != number) problems.Add($"{field.Name} {value.GetRawText()} was read as {kept} (bounds {field.Min}..{field.Max})");
                field.Set(progress, (int)kept);
            }
            return progress;
        }
    }
}
