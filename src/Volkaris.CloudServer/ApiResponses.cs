namespace Volkaris.CloudServer;

/// <summary>Success body of registration and login; the revision is the record's, 0 while there is none.</summary>
public sealed record AuthResponse(string Token, ProgressRecord? Progress, long Revision, string Message);

/// <summary>Success body of the progress load and the progress save; the revision is the record's, 0 while there is none.</summary>
public sealed record ProgressResponse(ProgressRecord? Progress, long Revision, string Message);

/// <summary>Body of a save refused because another save came first: the record stored now, to start again from.</summary>
public sealed record ProgressConflictResponse(string Message, ProgressRecord? Progress, long Revision);

/// <summary>Success body of the logout.</summary>
public sealed record LogoutResponse(string Message);

/// <summary>Body of every failure.</summary>
public sealed record ErrorResponse(string Message);
