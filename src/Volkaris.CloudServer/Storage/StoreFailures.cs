using System.Data.Common;
using Npgsql;

namespace Volkaris.CloudServer.Storage;

/// <summary>Which failures of a store pass by themselves, so that a request meeting one is worth sending again.</summary>
public static class StoreFailures
{
    public const int RetryAfterSeconds = 1;

    /// <summary>
    /// The database refused or dropped the connection, is starting or shutting down, ran out of
    /// connections, or gave up on a lock or a serialisation: all gone a moment later.
    /// </summary>
    public static bool IsMomentary(Exception failure) => failure switch
    {
        // Admin and crash shutdown end a session that a restart would have served.
        PostgresException { SqlState: PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown } => true,
        DbException { IsTransient: true } => true,
        _ => false,
    };
}
