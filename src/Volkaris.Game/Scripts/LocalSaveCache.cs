using System.Text.Json;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>Keeps the progress record and the login token on the device.</summary>
public sealed class LocalSaveCache : Component
{
    public const string ProgressKey = "vkr_progress";
    public const string TokenKey = "vkr_token";

    /// <summary>The stored record, or a default one when nothing usable is stored.</summary>
    public PlayerProgress LoadProgress()
    {
        var text = Platform.Preferences.GetString(ProgressKey, "");
        if (string.IsNullOrEmpty(text)) return new PlayerProgress();
        try
        {
            return JsonMapper.FromJson<PlayerProgress>(text) ?? new PlayerProgress();
        }
        catch (JsonException)
        {
            // The unusable text stays until the next save replaces it.
            return new PlayerProgress();
        }
    }

    public void SaveProgress(PlayerProgress progress)
    {
        Platform.Preferences.SetString(ProgressKey, JsonMapper.ToJson(progress));
        Platform.Preferences.Save();
    }

    public string LoadToken() => Platform.ProtectedStore.Get(TokenKey);

    /// <summary>Storing the empty text signs the device out.</summary>
    public void SaveToken(string? token) => Platform.ProtectedStore.Set(TokenKey, token ?? "");
}
