namespace Volkaris.Engine.Platform;

/// <summary>Application-private storage for secrets such as the login token; every write is persistent at once.</summary>
public interface IProtectedStore
{
    /// <summary>The stored text, or the empty text when the key is absent.</summary>
    string Get(string key);

    void Set(string key, string value);
}

/// <summary>Secrets in memory only, for tests and the headless host.</summary>
public sealed class MemoryProtectedStore : IProtectedStore
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public string Get(string key) => values.GetValueOrDefault(key, "");

    public void Set(string key, string value) => values[key] = value;
}
