using System.Text;
using System.Text.Json;

namespace Volkaris.CloudServer;

/// <summary>
/// The user name and password of a registration or login body. A login uses both as typed; the name
/// is compared by its exact text first and otherwise through its <see cref="UserNames.Key"/>, so
/// look-alike spellings meet.
/// </summary>
public sealed record Credentials(string Username, string Password)
{
    public const int MinimumPasswordLength = 6;
    public const int MaximumUsernameLength = 32;

    /// <summary>
    /// Reads login credentials: two non-blank texts of well-formed Unicode and a name without control
    /// characters. A login refuses nothing more, so every account registered under older rules still gets in.
    /// </summary>
    public static Credentials ForLogin(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw BadRequest(ApiMessages.MissingCredentials);
        var username = Text(json, "username");
        var password = Text(json, "password");
        if (string.IsNullOrWhiteSpace(username) || string.IsNullOrWhiteSpace(password))
            throw BadRequest(ApiMessages.MissingCredentials);
        if (username.Any(char.IsControl))
            throw BadRequest(ApiMessages.UsernameHasControlCharacters);
        return new(username, password);
    }

    /// <summary>
    /// Reads registration credentials, which also have to satisfy the account rules. The name is
    /// kept without its surrounding white space, which nobody sees.
    /// </summary>
    public static Credentials ForRegistration(JsonElement json)
    {
        var typed = ForLogin(json);
        var credentials = typed with { Username = typed.Username.Trim() };
        if (credentials.Password.Length < MinimumPasswordLength)
            throw BadRequest(ApiMessages.PasswordTooShort);
        if (credentials.Password.Any(char.IsControl))
            throw BadRequest(ApiMessages.PasswordHasControlCharacters);
        if (credentials.Username.Length > MaximumUsernameLength)
            throw BadRequest(ApiMessages.UsernameTooLong);
        if (UserNames.HasInvisibleCharacters(credentials.Username))
            throw BadRequest(ApiMessages.UsernameHasInvisibleCharacters);
        return credentials;
    }

    static string? Text(JsonElement json, string name)
    {
        if (!json.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind != JsonValueKind.String)
            throw BadRequest(ApiMessages.CredentialsNotText);
        string? text;
        try
        {
            text = value.GetString();
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate or bytes that are not UTF-8: no text at all.
            throw BadRequest(ApiMessages.InvalidText);
        }
        return text is null || IsWellFormed(text) ? text : throw BadRequest(ApiMessages.InvalidText);
    }

    static bool IsWellFormed(string text)
    {
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var used) != System.Buffers.OperationStatus.Done)
                return false;
            rest = rest[used..];
        }
        return true;
    }

    static ApiException BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);
}
