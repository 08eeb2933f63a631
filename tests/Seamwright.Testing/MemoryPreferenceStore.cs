using Seamwright.Engine.Services;

namespace Seamwright.Engine.Testing;

/// <summary>A preference store held in memory, for tests and the headless harness.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>Creates an empty store.</summary>
    public MemoryPreferenceStore()
    {
    }

    /// <summary>Creates a store that starts with <paramref name="values"/>.</summary>
    public MemoryPreferenceStore(IEnumerable<KeyValuePair<string, int>> values)
    {
        foreach (var (key, value) in values)
            _values[key] = value;
    }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int value) ? value : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value) => _values[key] = value;

    /// <inheritdoc />
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values, StringComparer.Ordinal);
}
