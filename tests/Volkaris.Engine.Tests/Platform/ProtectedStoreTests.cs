/*
 * Checks that the token store keeps its file private to the user, and that a file it cannot use
 * means signed out, not an exception. Values are written by one store instance and read by
 * another, so each answer comes from the file. Some tests pass in a small reversible seal, which
 * the store applies to the text on the way to the disk and undoes on the way back.
 */
using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Tests.Platform;

/// <summary>
/// The Unix file modes used below are not available on Windows, which this attribute tells the
/// platform analyzer.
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
        // The token must not appear in any log line, whatever else the store reports.
        Assert.DoesNotContain(log.Lines, l => l.Contains("secret-token-value"));
    }

    [Fact]
    public void AFileWithLooserPermissionsIsTightenedWhenRead()
    {
        File.WriteAllText(SecretsPath, "{\"vkr_token\":\"t\"}");
        File.SetUnixFileMode(SecretsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        // Reading alone has to correct the mode: the file starts as 0604 and must be 0600
        // afterwards, with no Set in between.
        Assert.Equal("t", new FileProtectedStore(SecretsPath, log).Get("vkr_token"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SecretsPath));
    }

    /// <summary>
    /// Null means that no file is written at all; the other row is a file that is not JSON. Both
    /// must give the empty string.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("garbage")]
    public void AMissingOrUnreadableFileReadsAsSignedOut(string? contents)
    {
        if (contents is not null) File.WriteAllText(SecretsPath, contents);
        Assert.Equal("", new FileProtectedStore(SecretsPath, log).Get("vkr_token"));
    }

    /// <summary>Where the system seals the file (Windows), the token is never in it as it is, and it comes back sealed or not at all.</summary>
    [Fact]
    public void ASealedStoreKeepsOnlyTheSealedTextInTheFile()
    {
        new FileProtectedStore(SecretsPath, log, new ReversingSeal()).Set("vkr_token", "secret-token-value");

        Assert.DoesNotContain("secret-token-value", File.ReadAllText(SecretsPath));
        Assert.Equal("secret-token-value", new FileProtectedStore(SecretsPath, log, new ReversingSeal()).Get("vkr_token"));
        // A file sealed for someone else (or not sealed at all) reads as signed out, and says so.
        File.WriteAllText(SecretsPath, "{\"vkr_token\":\"t\"}");
        // This text lacks the mark, so Open throws, and the store must turn that into an empty
        // token and a log line.
        Assert.Equal("", new FileProtectedStore(SecretsPath, log, new ReversingSeal()).Get("vkr_token"));
        Assert.Contains(log.Lines, l => l.Contains("starting signed out"));
    }

    /// <summary>Stands in for the user's data protection: its sealed text is reversed and marked.</summary>
    private sealed class ReversingSeal : ISecretsSeal
    {
        private const string Mark = "sealed:";

        /// <summary>
        /// Turns "abc" into "sealed:cba", so the token cannot be found in the file as it was given.
        /// </summary>
        public string Seal(string text) => Mark + new string(text.Reverse().ToArray());

        /// <summary>
        /// Strips the mark and reverses the rest, which restores the text. Throwing on a missing
        /// mark gives the tests a seal that refuses foreign content.
        /// </summary>
        public string Open(string sealedText) => sealedText.StartsWith(Mark, StringComparison.Ordinal)
            ? new string(sealedText[Mark.Length..].Reverse().ToArray())
            : throw new InvalidDataException("not sealed");
    }
}
