namespace Volkaris.CloudServer;

/// <summary>Success body of registration and login.</summary>
public sealed record AuthResponse(string Token, ProgressRecord? Progress, string Message);

/// <summary>Success body of the progress load and the progress save.</summary>
public sealed record ProgressResponse(ProgressRecord? Progress, string Message);

/// <summary>Success body of the logout.</summary>
public sealed record LogoutResponse(string Message);

/// <summary>Body of every failure.</summary>
public sealed record ErrorResponse(string Message);
