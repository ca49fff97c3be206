using Platform;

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

/// <summary>The app's own preference store, where the phone services keep their state too.</summary>
public sealed class HostPreferenceStore(PreferenceStore preferences) : IServiceStore
{
    public string? GetString(string key) => preferences.HasKey(key) ? preferences.GetString(key) : null;
    public void SetString(string key, string value) => preferences.SetString(key, value);
    public void Delete(string key) => preferences.DeleteKey(key);
    public void Save() => preferences.Save();
}
