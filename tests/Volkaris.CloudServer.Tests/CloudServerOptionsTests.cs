/*
 * Checks how the service's options come from defaults, command-line switches and the environment.
 * Most tests parse arguments in memory through FromCommandLine. The last one starts the built
 * program as a process, since its address comes from an environment variable, and reads the
 * address from the banner it prints.
 */
namespace Volkaris.CloudServer.Tests;

public sealed class CloudServerOptionsTests
{
    [Fact]
    public void DefaultsListenOnLoopbackUnderApiWithTheFullIterationCount()
    {
        var options = CloudServerOptions.FromCommandLine([]);

        Assert.Equal("http://127.0.0.1:3000", options.Address);
        Assert.Equal("/api", options.PathPrefix);
        // A lower bound, so the default may be raised without touching this test.
        Assert.True(options.PasswordIterations >= 600_000);
    }

    [Fact]
    public void CommandLineSwitchesSetTheirOptions()
    {
        var options = CloudServerOptions.FromCommandLine(
            ["--address", "http://127.0.0.1:4000", "--prefix", "/v1", "--data-dir", "/tmp/cloud", "--postgres", "Host=db"]);

        Assert.Equal("http://127.0.0.1:4000", options.Address);
        Assert.Equal("/v1", options.PathPrefix);
        Assert.Equal("/tmp/cloud", options.DataDirectory);
        Assert.Equal("Host=db", options.PostgresConnectionString);
    }

    /// <summary>
    /// A list of addresses is kept whole, semicolon included. In the last row --address wins
    /// although --urls comes after it, so the order of the switches does not decide.
    /// </summary>
    public static TheoryData<string[], string> AddressSources => new()
    {
        { ["--urls", "http://127.0.0.1:4501"], "http://127.0.0.1:4501" },
        { ["--urls", "http://127.0.0.1:4501;http://[::1]:4501"], "http://127.0.0.1:4501;http://[::1]:4501" },
        { ["--address", "http://127.0.0.1:4502", "--urls", "http://127.0.0.1:4501"], "http://127.0.0.1:4502" },
    };

    [Theory, MemberData(nameof(AddressSources))]
    public void TheHostsUrlsSwitchSetsTheAddressUnlessAddressIsGiven(string[] args, string address) =>
        Assert.Equal(address, CloudServerOptions.FromCommandLine(args).Address);

    [Fact]
    public async Task TheProgramListensWhereAspNetCoreUrlsSays()
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "volkaris-urls-test-" + Guid.NewGuid().ToString("N"));
        // Port 0 asks the system for a free port, so the test cannot collide with a service
        // already listening.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "volkaris-cloud.dll"), "--data-dir", dataDirectory])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["ASPNETCORE_URLS"] = "http://127.0.0.1:0" },
        };
        using var service = System.Diagnostics.Process.Start(start)!;
        try
        {
            // Skips other output until the banner. If the program ends first, the line is null and
            // the match below fails; the 30 seconds apply to each line, not to the whole start.
            string? banner;
            do
                banner = await service.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            while (banner is not null && !banner.StartsWith("Volkaris cloud save service:", StringComparison.Ordinal));

            // The lookahead refuses the default port 3000, which would mean the variable was
            // ignored. The slash in it still lets a port such as 30001 pass.
            Assert.Matches(@"^Volkaris cloud save service: http://127\.0\.0\.1:(?!3000/)\d+/api,", banner);
        }
        finally
        {
            // The process must be gone before its data directory is deleted, as it may still hold
            // files open there.
            service.Kill();
            await service.WaitForExitAsync();
            if (Directory.Exists(dataDirectory))
                Directory.Delete(dataDirectory, recursive: true);
        }
    }
}
