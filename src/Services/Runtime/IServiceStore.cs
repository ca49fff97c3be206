namespace Services;

/// <summary>Where a stand-in service keeps what it remembers between runs (the consent answer).</summary>
public interface IServiceStore
{
    string? GetString(string key);
    void SetString(string key, string value);
    void Delete(string key);
    /// <summary>Commits the changes to storage.</summary>
    void Save();
}

/// <summary>A store that forgets at the end of the run; the default until the app gives its preference store.</summary>
public sealed class MemoryServiceStore : IServiceStore
{
    private readonly Dictionary<string, string> values = new();

    public string? GetString(string key) => values.GetValueOrDefault(key);
    public void SetString(string key, string value) => values[key] = value;
    public void Delete(string key) => values.Remove(key);
    public void Save() { }
}
