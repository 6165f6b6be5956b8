namespace Volkaris.CloudServer;

/// <summary>
/// Settings of the service. Each can be given on the command line (the switches below) or in the
/// environment as CloudServer__Name, which keeps a database password out of the process list.
/// The address can also come from the host's usual --urls or ASPNETCORE_URLS; --address wins.
/// </summary>
public sealed class CloudServerOptions
{
    public const string Section = "CloudServer";

    public static readonly IReadOnlyDictionary<string, string> Switches = new Dictionary<string, string>
    {
        ["--address"] = $"{Section}:{nameof(Address)}",
        ["--prefix"] = $"{Section}:{nameof(PathPrefix)}",
        ["--data-dir"] = $"{Section}:{nameof(DataDirectory)}",
        ["--postgres"] = $"{Section}:{nameof(PostgresConnectionString)}",
        ["--log-format"] = $"{Section}:{nameof(LogFormat)}",
        ["--trusted-proxies"] = $"{Section}:{nameof(TrustedProxies)}",
        ["--metrics-address"] = $"{Section}:{nameof(MetricsAddress)}",
    };

    /// <summary>Where the service listens; loopback only unless told otherwise.</summary>
    public string Address { get; set; } = "http://127.0.0.1:3000";

    /// <summary>Path in front of every route.</summary>
    public string PathPrefix { get; set; } = "/api";

    /// <summary>
    /// Proxies in front of the service whose X-Forwarded-For header names the client: addresses or
    /// networks (10.0.0.0/8), separated by commas. Empty (the default) trusts none, and the header is
    /// ignored, since any client can send it.
    /// </summary>
    public string TrustedProxies { get; set; } = "";

    /// <summary>Directory of the SQLite file, used when no PostgreSQL connection string is given.</summary>
    public string DataDirectory { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "volkaris", "cloud");

    /// <summary>When set, accounts and progress live in this PostgreSQL database instead of SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>"text" (the default) or "json": one JSON object per log line, for log collectors.</summary>
    public string LogFormat { get; set; } = ServiceHosting.TextLogFormat;

    /// <summary>
    /// Where GET /metrics answers in the Prometheus text format, such as http://127.0.0.1:9464; a
    /// listener of its own, never the game's port. Empty, the default, serves no metrics.
    /// </summary>
    public string? MetricsAddress { get; set; }

    /// <summary>PBKDF2 iterations for new password hashes; tests lower it to stay fast.</summary>
    public int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;

    /// <summary>Largest request body accepted; the game's bodies are far below it.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>Largest registration or login body: a name and a password take a few hundred bytes.</summary>
    public int MaxCredentialsBodyBytes { get; set; } = 4 * 1024;

    /// <summary>Time a client gets to send a whole request body; a slow sender holds nothing longer than this.</summary>
    public TimeSpan BodyReadDeadline { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Password hashes worked out at once; half the cores leaves the rest for saves and loads.</summary>
    public int HashingConcurrency { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Registrations and logins that may wait for a hashing place before further ones get a 503.</summary>
    public int HashingQueue { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Login attempts allowed for one name from one client address per <see cref="LoginLimits.NameAndAddressWindow"/>.</summary>
    public int LoginAttemptsPerNameAndAddress { get; set; } = 5;

    /// <summary>
    /// Login attempts one client address makes over all names per <see cref="LoginLimits.AddressWindow"/> before
    /// each further one has to wait, 1 s after the one before, then 2 s, 4 s, … up to a minute.
    /// </summary>
    public int LoginAttemptsPerAddress { get; set; } = 30;

    /// <summary>Failed login attempts the whole service allows per <see cref="LoginLimits.OverallWindow"/>.</summary>
    public int LoginAttemptsOverall { get; set; } = 1000;

    public LoginLimits LoginLimits => new(LoginAttemptsPerNameAndAddress, LoginAttemptsPerAddress, LoginAttemptsOverall);

    /// <summary>Registrations, taken or refused, allowed from one client address per <see cref="RegistrationLimits.AddressWindow"/>.</summary>
    public int RegistrationsPerAddress { get; set; } = 10;

    /// <summary>Registrations the whole service takes per <see cref="RegistrationLimits.OverallWindow"/>.</summary>
    public int RegistrationsOverall { get; set; } = 120;

    public RegistrationLimits RegistrationLimits => new(RegistrationsPerAddress, RegistrationsOverall);

    public static CloudServerOptions FromCommandLine(string[] args)
    {
        var configuration = new ConfigurationBuilder()
            .AddEnvironmentVariables("ASPNETCORE_")
            .AddEnvironmentVariables()
            .AddCommandLine(args, Switches.ToDictionary())
            .Build();
        var options = configuration.GetSection(Section).Get<CloudServerOptions>() ?? new CloudServerOptions();
        if (configuration[Switches["--address"]] is null && configuration["urls"] is { Length: > 0 } urls)
            options.Address = urls;
        return options;
    }
}
