using System.Text.Json;
using System.Text.Json.Nodes;

namespace Volkaris.Engine.Platform;

/// <summary>
/// Preferences kept as one JSON object in a file. Saving writes a temporary file, flushes it to
/// disk and renames it over the old one, so a crash leaves either the old or the new file.
/// A file that cannot be read or parsed is kept beside the new one as "*.corrupt" instead of being lost.
/// </summary>
public sealed class JsonFilePreferenceStore : PreferenceEntries
{
    private readonly string path;
    private readonly ILogger log;
    private bool writeFailureReported;
    private bool keepCorruptCopy;
    private bool moveUnreadFileAside;

    public JsonFilePreferenceStore(string path, ILogger log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    private string CorruptPath => path + ".corrupt";

    public override void Save()
    {
        try
        {
            var directory = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(directory);
            if (keepCorruptCopy)
            {
                File.Copy(path, CorruptPath, overwrite: true);
                keepCorruptCopy = false;
            }
            // A file that could not be read may still hold the player's progress: it is moved, never overwritten.
            if (moveUnreadFileAside)
            {
                if (File.Exists(path)) File.Move(path, CorruptPath, overwrite: true);
                moveUnreadFileAside = false;
            }
            var json = new JsonObject();
            foreach (var (key, value) in Entries) json[key] = value.DeepClone();
            AtomicFile.Write(path, json.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (writeFailureReported) return;
            writeFailureReported = true;
            log.Warning($"Preferences cannot be written to {path}: {e.Message}. The game goes on without saving them.");
        }
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            moveUnreadFileAside = true;
            log.Warning($"Preferences cannot be read from {path}: {e.Message}. Starting empty; the file is kept as {Path.GetFileName(CorruptPath)}.");
            return;
        }

        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) throw new JsonException("not a JSON object");
            foreach (var (key, node) in root)
                if (node is JsonValue value) Entries[key] = (JsonValue)value.DeepClone();
        }
        catch (JsonException e)
        {
            Entries.Clear();
            keepCorruptCopy = true;
            log.Warning($"Preferences in {path} are unreadable ({e.Message}); starting empty, the old file is kept as {Path.GetFileName(CorruptPath)}.");
        }
    }
}
