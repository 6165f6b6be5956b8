namespace Volkaris.CloudServer;

/// <summary>
/// Settings of the service. Each can be given on the command line (the switches below) or in the
/// environment as CloudServer__Name, which keeps a database password out of the process list.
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
    };

    /// <summary>Where the service listens; loopback only unless told otherwise.</summary>
    public string Address { get; set; } = "http://127.0.0.1:3000";

    /// <summary>Path in front of every route.</summary>
    public string PathPrefix { get; set; } = "/api";

    /// <summary>Directory of the SQLite file, used when no PostgreSQL connection string is given.</summary>
    public string DataDirectory { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "volkaris", "cloud");

    /// <summary>When set, accounts and progress live in this PostgreSQL database instead of SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>PBKDF2 iterations for new password hashes; tests lower it to stay fast.</summary>
    public int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;

    /// <summary>Largest request body accepted; the game's bodies are far below it.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    public static CloudServerOptions FromCommandLine(string[] args)
    {
        var configuration = new ConfigurationBuilder()
            .AddEnvironmentVariables()
            .AddCommandLine(args, Switches.ToDictionary())
            .Build();
        return configuration.GetSection(Section).Get<CloudServerOptions>() ?? new CloudServerOptions();
    }
}
