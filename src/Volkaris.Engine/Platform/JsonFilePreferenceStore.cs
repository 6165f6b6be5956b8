using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Volkaris.Engine.Platform;

/// <summary>
/// Preferences kept as one JSON object in a file. Saving writes a temporary file, flushes it to
/// disk and renames it over the old one, so a crash leaves either the old or the new file.
/// A file that cannot be read, is not a regular file (a FIFO would freeze the start), is damaged or passes
/// <see cref="MaxFileBytes"/> is kept beside the new one as "*.corrupt" instead of being lost; a text that
/// is not valid UTF-16 is read with U+FFFD in place of each lone surrogate, and the original file is kept
/// the same way. The copy is written from the bytes read at the start, so no link is followed to make it.
/// </summary>
public sealed class JsonFilePreferenceStore : PreferenceEntries
{
    /// <summary>
    /// Preferences are a few short texts and numbers (the progress record is about a hundred bytes);
    /// a larger file is not ours to read at every start, nor to rewrite at every save.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly string path;
    private readonly ILogger log;
    private readonly HashSet<string> leftOutReported = new(StringComparer.Ordinal);
    private bool writeFailureReported;
    private byte[]? fileAsRead;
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
            if (keepCorruptCopy && fileAsRead is { } original)
            {
                AtomicFile.Write(CorruptPath, original);
                keepCorruptCopy = false;
                fileAsRead = null;
            }
            // A file that could not be read may still hold the player's progress: it is moved, never overwritten.
            if (moveUnreadFileAside)
            {
                if (File.Exists(path)) File.Move(path, CorruptPath, overwrite: true);
                moveUnreadFileAside = false;
            }
            AtomicFile.Write(path, FileText());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (writeFailureReported) return;
            writeFailureReported = true;
            log.Warning($"Preferences cannot be written to {path}: {e.Message}. The game goes on without saving them.");
        }
    }

    /// <summary>The entries as one JSON object within the size limit; the largest entries give way first, and stay in memory.</summary>
    private string FileText()
    {
        var members = new List<(string Key, string Json, int Bytes)>(Entries.Count);
        foreach (var (key, value) in Entries)
        {
            if (value.TryGetValue(out string? text) && text.Length > MaxFileBytes)
            {
                ReportLeftOut(key, $"its {text.Length} characters alone pass the file's limit of {MaxFileBytes} bytes");
                continue;
            }
            var json = JsonValue.Create(key).ToJsonString() + ":" + value.ToJsonString();
            members.Add((key, json, Encoding.UTF8.GetByteCount(json)));
        }

        long total = 2 + members.Sum(m => m.Bytes + 1L);
        // Nearly every save fits; only one that does not sorts its entries by size.
        if (total > MaxFileBytes)
        {
            foreach (var member in members.OrderByDescending(m => m.Bytes).ToList())
            {
                if (total <= MaxFileBytes) break;
                members.Remove(member);
                total -= member.Bytes + 1L;
                ReportLeftOut(member.Key, $"with its {member.Bytes} bytes the file would pass its limit of {MaxFileBytes} bytes");
            }
        }
        return "{" + string.Join(",", members.Select(m => m.Json)) + "}";
    }

    private void ReportLeftOut(string key, string reason)
    {
        if (!leftOutReported.Add(key)) return;
        log.Warning($"The preference \"{key}\" is left out of {path}: {reason}. It is kept for this run only.");
    }

    private void Load()
    {
        string text;
        try
        {
            using (var stream = RegularFile.OpenRead(path)) fileAsRead = RegularFile.ReadAll(stream, path, MaxFileBytes);
            text = RegularFile.Decode(fileAsRead);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (FileTooLargeException e)
        {
            moveUnreadFileAside = true;
            log.Warning($"Preferences in {path} are {e.Length} bytes, more than the limit of {MaxFileBytes}; starting empty, "
                + $"the file is moved to {CorruptPath} at the next save.");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            moveUnreadFileAside = true;
            log.Warning($"Preferences cannot be read from {path}: {e.Message}. Starting empty; the file is kept as {CorruptPath}.");
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var member in document.RootElement.EnumerateObject()) ReadEntry(member);
        }
        catch (JsonException e)
        {
            Entries.Clear();
            keepCorruptCopy = true;
            log.Warning($"Preferences in {path} are unreadable ({e.Message}); starting empty, the old file is kept as {CorruptPath}.");
        }
        if (!keepCorruptCopy) fileAsRead = null;
    }

    private void ReadEntry(JsonProperty member)
    {
        string key;
        try
        {
            key = member.Name;
        }
        catch (InvalidOperationException)
        {
            Repaired("an entry whose name is not valid UTF-16 was dropped");
            return;
        }
        var value = member.Value;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                try
                {
                    Entries[key] = JsonValue.Create(value.GetString()!);
                }
                catch (InvalidOperationException)
                {
                    Entries[key] = JsonValue.Create(DecodeReplacingLoneSurrogates(value.GetRawText()));
                    Repaired($"the text of \"{key}\" holds lone surrogates, read as U+FFFD");
                }
                break;
            case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                Entries[key] = JsonValue.Create(value.Clone())!;
                break;
        }
    }

    private void Repaired(string what)
    {
        keepCorruptCopy = true;
        log.Warning($"Preferences in {path}: {what}; the original file is kept as {CorruptPath} at the next save.");
    }

    /// <summary>
    /// The text of a JSON string literal the parser already accepted, with every surrogate that has no
    /// partner replaced by U+FFFD (the parser refuses to hand such a text out).
    /// </summary>
    private static string DecodeReplacingLoneSurrogates(string literal)
    {
        var units = new StringBuilder(literal.Length);
        for (var i = 1; i < literal.Length - 1; i++)
        {
            var c = literal[i];
            if (c != '\\')
            {
                units.Append(c);
                continue;
            }
            c = literal[++i];
            switch (c)
            {
                case 'u':
                    units.Append((char)Convert.ToUInt16(literal.Substring(i + 1, 4), 16));
                    i += 4;
                    break;
                case 'b': units.Append('\b'); break;
                case 'f': units.Append('\f'); break;
                case 'n': units.Append('\n'); break;
                case 'r': units.Append('\r'); break;
                case 't': units.Append('\t'); break;
                default: units.Append(c); break;
            }
        }
        for (var i = 0; i < units.Length; i++)
        {
            if (char.IsHighSurrogate(units[i]) && i + 1 < units.Length && char.IsLowSurrogate(units[i + 1])) i++;
            else if (char.IsSurrogate(units[i])) units[i] = '\uFFFD';
        }
        return units.ToString();
    }
}
