namespace Busline.Engine.Sdk;

/// <summary>The adapter of a second ad source that takes its consent flags apart from the request.</summary>
public interface IMediationAdapter
{
    void SetConsentMetaData(string key, bool flag);

    /// <summary>The flags as they stand now.</summary>
    IReadOnlyDictionary<string, bool> ConsentMetaData { get; }
}

public sealed class LocalMediationAdapter : IMediationAdapter
{
    readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);
    Dictionary<string, bool>? snapshot;

    public IReadOnlyDictionary<string, bool> ConsentMetaData
    {
        get
        {
            // Every load records the flags; a copy is made only after they changed.
            lock (flags) return snapshot ??= new Dictionary<string, bool>(flags, StringComparer.Ordinal);
        }
    }

    public void SetConsentMetaData(string key, bool flag)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (flags)
        {
            if (flags.TryGetValue(key, out var was) && was == flag) return;
            flags[key] = flag;
            snapshot = null;
        }
    }
}
