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

    public IReadOnlyDictionary<string, bool> ConsentMetaData
    {
        get
        {
            lock (flags) return new Dictionary<string, bool>(flags, StringComparer.Ordinal);
        }
    }

    public void SetConsentMetaData(string key, bool flag)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (flags) flags[key] = flag;
    }
}
