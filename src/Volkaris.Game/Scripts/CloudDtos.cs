namespace Volkaris.Game;

public sealed class CredentialsDto
{
    public string? username;
    public string? password;
}

/// <summary>The revision is the cloud record's (0 while there is none); a service from before revisions sends none.</summary>
public sealed class AuthResponseDto
{
    public string? token;
    public PlayerProgress? progress;
    public long revision;
    public string? message;
}

/// <summary>Also the body of a refused save (409): the record the service holds and its revision.</summary>
public sealed class ProgressResponseDto
{
    public PlayerProgress? progress;
    public long revision;
    public string? message;
}

public sealed class ApiErrorDto
{
    public string? message;
}
