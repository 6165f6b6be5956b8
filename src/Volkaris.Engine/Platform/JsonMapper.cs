using System.Text.Json;

namespace Volkaris.Engine.Platform;

/// <summary>
/// Maps public fields to and from compact JSON by their exact names, in declaration order.
/// Members missing from the text keep the record's defaults; unknown members are ignored.
/// </summary>
public static class JsonMapper
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        WriteIndented = false,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The record the text describes, or none for the JSON literal null.</summary>
    /// <exception cref="JsonException">The text is not JSON of this shape (malformed, wrong types).</exception>
    public static T? FromJson<T>(string text) where T : class => JsonSerializer.Deserialize<T>(text, Options);
}
