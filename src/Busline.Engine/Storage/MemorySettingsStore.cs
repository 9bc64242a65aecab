namespace Busline.Engine.Storage;

/// <summary>A store that lives only as long as the process: for tests, and the fallback when no folder can be written.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, int> values;

    public MemorySettingsStore() => values = new(StringComparer.Ordinal);

    /// <summary>Starts from <paramref name="start"/>: the values of a file that can be read but not written.</summary>
    public MemorySettingsStore(IEnumerable<KeyValuePair<string, int>> start) => values = new(start, StringComparer.Ordinal);

    public bool TryGetInt(string key, out int value)
    {
        // Stryker disable once Statement : the dictionary lookup below refuses a null key with the same ArgumentNullException
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value);
    }

    public int GetInt(string key)
    {
        // Stryker disable once Statement : the dictionary lookup below refuses a null key with the same ArgumentNullException
        ArgumentNullException.ThrowIfNull(key);
        return values.GetValueOrDefault(key);
    }
    public void SetInt(string key, int value)
    {
        // Stryker disable once Statement : the dictionary lookup below refuses a null key with the same ArgumentNullException
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
    }

    public int RaiseInt(string key, int value)
    {
        // Stryker disable once Statement : the dictionary lookup below refuses a null key with the same ArgumentNullException
        ArgumentNullException.ThrowIfNull(key);
        return values[key] = Math.Max(values.GetValueOrDefault(key), value);
    }

    public int AddInt(string key, int delta)
    {
        // Stryker disable once Statement : the dictionary lookup below refuses a null key with the same ArgumentNullException
        ArgumentNullException.ThrowIfNull(key);
        return values[key] = (int)Math.Clamp((long)values.GetValueOrDefault(key) + delta, int.MinValue, int.MaxValue);
    }

    public void Refresh()
    {
    }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        var list = values.ToList();
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void Dispose()
    {
    }
}
