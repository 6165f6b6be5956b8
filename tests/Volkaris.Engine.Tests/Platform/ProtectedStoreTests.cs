/*
 * Checks the file that holds the sign-in token: the value must outlive the store object, the file
 * must be open to its owner alone, and the token must stay out of the log. A missing or garbled
 * file reads as no token instead of failing. The last test covers how the configuration directory
 * is chosen from environment variables.
 */
using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Tests.Platform;

/// <summary>
/// The tests use Unix file modes, which .NET does not support on Windows; the attribute tells the
/// platform analyzer so.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ProtectedStoreTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("volkaris-secrets-").FullName;
    private readonly MemoryLogger log = new();

    private string SecretsPath => Path.Combine(directory, "secrets.json");

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void TheTokenPersistsInAFileOnlyTheUserCanRead()
    {
        new FileProtectedStore(SecretsPath, log).Set("vkr_token", "secret-token-value");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SecretsPath));
        Assert.Equal("secret-token-value", new FileProtectedStore(SecretsPath, log).Get("vkr_token"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("secret-token-value"));
    }

    [Fact]
    public void AFileWithLooserPermissionsIsTightenedWhenRead()
    {
        File.WriteAllText(SecretsPath, "{\"vkr_token\":\"t\"}");
        // The extra read right for others is what the store has to take away; the mode is checked
        // only after Get has returned.
        File.SetUnixFileMode(SecretsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        Assert.Equal("t", new FileProtectedStore(SecretsPath, log).Get("vkr_token"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SecretsPath));
    }

    /// <summary>
    /// With null no file is written at all, which is the state of a first start.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("garbage")]
    public void AMissingOrUnreadableFileReadsAsSignedOut(string? contents)
    {
        if (contents is not null) File.WriteAllText(SecretsPath, contents);
        Assert.Equal("", new FileProtectedStore(SecretsPath, log).Get("vkr_token"));
    }

    [Fact]
    public void TheConfigDirectoryFollowsXdgConfigHome()
    {
        // Resolve takes its lookup as a function, so the process environment stays untouched. This
        // one answers for HOME too, which shows that XDG_CONFIG_HOME wins.
        Assert.Equal("/x/volkaris", ConfigDirectory.Resolve(name => name == "XDG_CONFIG_HOME" ? "/x" : "/home/p"));
        Assert.Equal("/home/p/.config/volkaris", ConfigDirectory.Resolve(name => name == "HOME" ? "/home/p" : null));
        // A relative XDG_CONFIG_HOME is invalid and ignored.
        Assert.Equal("/home/p/.config/volkaris", ConfigDirectory.Resolve(name => name == "XDG_CONFIG_HOME" ? "rel" : "/home/p"));
    }
}
