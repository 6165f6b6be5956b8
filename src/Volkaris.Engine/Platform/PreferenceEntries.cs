using System.Text.Json.Nodes;

namespace Volkaris.Engine.Platform;

/// <summary>In-memory preference entries; the base of both stores.</summary>
public class PreferenceEntries : IPreferenceStore
{
    protected Dictionary<string, JsonValue> Entries { get; } = new(StringComparer.Ordinal);

    public bool HasKey(string key) => Entries.ContainsKey(key);

    public string GetString(string key, string fallback = "") =>
        Entries.TryGetValue(key, out var value) && value.TryGetValue(out string? text) ? text : fallback;

    public void SetString(string key, string value) => Entries[key] = JsonValue.Create(value);

    public int GetInt(string key, int fallback = 0) =>
        Entries.TryGetValue(key, out var value) && value.TryGetValue(out int number) ? number : fallback;

    public void SetInt(string key, int value) => Entries[key] = JsonValue.Create(value);

    public void DeleteKey(string key) => Entries.Remove(key);

    /// <summary>A copy of every entry as one JSON object, as a replay carries the settings it was made with.</summary>
    public JsonObject ToJson()
    {
        var copy = new JsonObject();
        foreach (var (key, value) in Entries) copy[key] = value.DeepClone();
        return copy;
    }

    /// <summary>Adds the string and integer entries of <paramref name="entries"/>; other values are skipped.</summary>
    public void SetAll(JsonObject entries)
    {
        foreach (var (key, node) in entries)
        {
            if (node is not JsonValue value) continue;
            if (value.TryGetValue(out string? text)) SetString(key, text);
            else if (value.TryGetValue(out int number)) SetInt(key, number);
        }
    }

    /// <summary>Nothing to persist for in-memory entries.</summary>
    public virtual void Save() { }
}
