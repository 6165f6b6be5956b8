namespace Volkaris.CloudServer.Tests;

public sealed class CloudServerOptionsTests
{
    [Fact]
    public void DefaultsListenOnLoopbackUnderApiWithTheFullIterationCount()
    {
        var options = CloudServerOptions.FromCommandLine([]);

        Assert.Equal("http://127.0.0.1:3000", options.Address);
        Assert.Equal("/api", options.PathPrefix);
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
}
