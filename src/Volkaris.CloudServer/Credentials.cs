using System.Text.Json;

namespace Volkaris.CloudServer;

/// <summary>The user name and password of a registration or login body, used exactly as typed.</summary>
public sealed record Credentials(string Username, string Password)
{
    public const int MinimumPasswordLength = 6;
    public const int MaximumUsernameLength = 32;

    /// <summary>Reads login credentials: two non-blank texts.</summary>
    public static Credentials ForLogin(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw BadRequest(ApiMessages.MissingCredentials);
        var username = Text(json, "username");
        var password = Text(json, "password");
        if (string.IsNullOrWhiteSpace(username) || string.IsNullOrWhiteSpace(password))
            throw BadRequest(ApiMessages.MissingCredentials);
        return new(username, password);
    }

    /// <summary>Reads registration credentials, which also have to satisfy the account rules.</summary>
    public static Credentials ForRegistration(JsonElement json)
    {
        var credentials = ForLogin(json);
        if (credentials.Password.Length < MinimumPasswordLength)
            throw BadRequest(ApiMessages.PasswordTooShort);
        if (credentials.Username.Length > MaximumUsernameLength)
            throw BadRequest(ApiMessages.UsernameTooLong);
        if (credentials.Username.Any(char.IsControl))
            throw BadRequest(ApiMessages.UsernameHasControlCharacters);
        return credentials;
    }

    static string? Text(JsonElement json, string name)
    {
        if (!json.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw BadRequest(ApiMessages.CredentialsNotText);
    }

    static ApiException BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);
}
