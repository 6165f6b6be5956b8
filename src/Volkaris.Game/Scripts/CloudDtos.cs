/*
 * Plain data carriers for the cloud service's requests and answers; fields are nullable, so
 * readers must allow for missing values.
 */
namespace Volkaris.Game;

public sealed class CredentialsDto
{
    public string? username;
    public string? password;
}

public sealed class AuthResponseDto
{
    public string? token;
    public PlayerProgress? progress;
    public string? message;
}

public sealed class ProgressResponseDto
{
    public PlayerProgress? progress;
    public string? message;
}

public sealed class ApiErrorDto
{
    public string? message;
}
