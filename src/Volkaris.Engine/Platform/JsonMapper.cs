using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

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
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepOnlyFields } },
    };

    // Derived properties (a record's computed values) are not part of its wire form.
    private static void KeepOnlyFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The record the text describes, or none for the JSON literal null.</summary>
    /// <exception cref="JsonException">The text is not JSON of this shape (malformed, wrong types).</exception>
    public static T? FromJson<T>(string text) where T : class => JsonSerializer.Deserialize<T>(text, Options);
}
