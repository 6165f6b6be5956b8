using System.Text.Json;

namespace Volkaris.Engine.Platform;

/// <summary>
/// Secrets in a JSON file that only the user can read (mode 0600, also re-applied to an existing file),
/// its text sealed too where the system offers a seal (Windows). Values never reach the log.
/// </summary>
public sealed class FileProtectedStore : IProtectedStore
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private readonly string path;
    private readonly ILogger log;
    private readonly ISecretsSeal? seal;
    private readonly Dictionary<string, string> values;
    private bool writeFailureReported;

    public FileProtectedStore(string path, ILogger log, ISecretsSeal? seal = null)
    {
        this.path = path;
        this.log = log;
        this.seal = seal;
        values = Read();
    }

    public string Get(string key) => values.GetValueOrDefault(key, "");

    public void Set(string key, string value)
    {
        values[key] = value;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var text = JsonSerializer.Serialize(values);
            AtomicFile.Write(path, seal?.Seal(text) ?? text, OwnerOnly);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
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
            var text = File.ReadAllText(path);
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(seal?.Open(text) ?? text);
            return stored is null ? new(StringComparer.Ordinal) : new(stored, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            log.Warning($"The protected store at {path} is unreadable ({e.GetType().Name}); starting signed out.");
            return new(StringComparer.Ordinal);
        }
    }
}
