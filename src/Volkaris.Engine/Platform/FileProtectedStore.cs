/*
 * Keeps string values in a dictionary that is loaded from the file once, in the constructor, and
 * answers each Get from memory. Set changes the dictionary first and then rewrites the whole file,
 * so a failed write loses nothing during the run. File and access errors become log warnings that
 * name the path and exception type, not the values.
 */
using System.Text.Json;

namespace Volkaris.Engine.Platform;

/// <summary>
/// Secrets in a JSON file that only the user can read (mode 0600, also re-applied to an existing file).
/// Values never reach the log.
/// </summary>
public sealed class FileProtectedStore : IProtectedStore
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private readonly string path;
    private readonly ILogger log;
    private readonly Dictionary<string, string> values;
    private bool writeFailureReported;

    public FileProtectedStore(string path, ILogger log)
    {
        this.path = path;
        this.log = log;
        values = Read();
    }

    public string Get(string key) => values.GetValueOrDefault(key, "");

    public void Set(string key, string value)
    {
        values[key] = value;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The mode passed here applies only when the temporary file is created; a leftover one
            // keeps its old mode through the move, hence the second setting below.
            AtomicFile.Write(path, JsonSerializer.Serialize(values), OwnerOnly);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One warning per instance; later calls still retry, and a write that succeeds also
            // saves the values that failed before.
            if (writeFailureReported) return;
            writeFailureReported = true;
            log.Warning($"The protected store cannot be written at {path} ({e.GetType().Name}); sign-in lasts for this run only.");
        }
    }

    private Dictionary<string, string> Read()
    {
        try
        {
            if (!File.Exists(path)) return new(StringComparer.Ordinal);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, OwnerOnly);
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            // A file holding the JSON literal null deserializes to null and counts as empty.
            return stored is null ? new(StringComparer.Ordinal) : new(stored, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"The protected store at {path} is unreadable ({e.GetType().Name}); starting signed out.");
            return new(StringComparer.Ordinal);
        }
    }
}
