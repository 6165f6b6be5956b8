namespace Volkaris.CloudServer;

/// <summary>
/// How the service behaves under a service manager: log lines as JSON objects when asked, and a stop
/// (SIGTERM, Ctrl+C) that refuses new connections but lets the requests in flight, saves included,
/// finish before the store closes.
/// </summary>
public static class ServiceHosting
{
    public const string JsonLogFormat = "json";
    public const string TextLogFormat = "text";

    /// <summary>How long a stop waits for requests in flight; the systemd unit's TimeoutStopSec allows more.</summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(25);

    public static void Configure(WebApplicationBuilder builder, CloudServerOptions options)
    {
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownTimeout);
        if (!WritesJson(options))
            return;
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(json =>
        {
            json.UseUtcTimestamp = true;
            json.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
        });
    }

    /// <summary>Says a line for the operator: on standard output as it is, or as a JSON log entry when logs are JSON.</summary>
    public static void Announce(WebApplication app, CloudServerOptions options, string line)
    {
        if (WritesJson(options))
            app.Logger.LogInformation("{Announcement}", line);
        else
            Console.WriteLine(line);
    }

    /// <summary>Whether the options ask for JSON logs; any other value than "json" or "text" is refused.</summary>
    public static bool WritesJson(CloudServerOptions options) =>
        options.LogFormat.Trim().ToLowerInvariant() switch
        {
            JsonLogFormat => true,
            TextLogFormat or "" => false,
            _ => throw new InvalidOperationException($"--log-format must be '{TextLogFormat}' or '{JsonLogFormat}', not '{options.LogFormat}'."),
        };
}
