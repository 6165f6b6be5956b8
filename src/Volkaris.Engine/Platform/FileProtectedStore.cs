using System.Text.Json;

namespace Volkaris.Engine.Platform;

/// <summary>
/// Secrets in a JSON file that only the user can read (mode 0600, also re-applied to an existing file
/// through its open handle, so a link in its place never passes the change to another file), its text
/// sealed too where the system offers a seal (Windows). A file that is not a plain file of its own, or
/// is larger than any store of a few tokens, is not read and is moved aside at the next write. Values
/// never reach the log.
/// </summary>
public sealed class FileProtectedStore : IProtectedStore
{
    /// <summary>A token is a few hundred bytes; a larger file is not ours to load at every start.</summary>
    public const int MaxFileBytes = 64 << 10;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private readonly string path;
    private readonly ILogger log;
    private readonly ISecretsSeal? seal;
    private readonly Dictionary<string, string> values;
    private bool writeFailureReported;
    private bool moveUnreadFileAside;

    public FileProtectedStore(string path, ILogger log, ISecretsSeal? seal = null)
    {
        this.path = path;
        this.log = log;
        this.seal = seal;
        values = Read();
    }

    private string AsidePath => path + ".corrupt";

    public string Get(string key) => values.GetValueOrDefault(key, "");

    public void Set(string key, string value)
    {
        values[key] = value;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (moveUnreadFileAside)
            {
                // Renaming moves a link or a FIFO itself, never what it points at.
                try
                {
                    File.Move(path, AsidePath, overwrite: true);
                }
                catch (FileNotFoundException)
                {
                    // Removed meanwhile: nothing is left to keep.
                }
                moveUnreadFileAside = false;
            }
            var text = JsonSerializer.Serialize(values);
            AtomicFile.Write(path, seal?.Seal(text) ?? text, OwnerOnly);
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
        string text;
        try
        {
            using var stream = RegularFile.OpenRead(path, followLinks: false);
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(stream.SafeFileHandle) & ~OwnerOnly) != 0)
                File.SetUnixFileMode(stream.SafeFileHandle, OwnerOnly);
            text = RegularFile.Decode(RegularFile.ReadAll(stream, path, MaxFileBytes));
        }
        catch (FileNotFoundException)
        {
            return new(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The message names the file and what it is; it holds no value.
            moveUnreadFileAside = true;
            log.Warning($"The protected store is not read: {e.Message}. Starting signed out; the file is moved to {AsidePath} at the next write.");
            return new(StringComparer.Ordinal);
        }

        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(seal?.Open(text) ?? text);
            return stored is null ? new(StringComparer.Ordinal) : new(stored, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            log.Warning($"The protected store at {path} is unreadable ({e.GetType().Name}); starting signed out.");
            return new(StringComparer.Ordinal);
        }
    }
}
