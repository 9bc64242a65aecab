namespace Busline.Engine.Storage;

/// <summary>
/// The game's persistent integer key/value store. Keys are case-sensitive; a key never written reads 0.
/// Reads are served from memory; a write that changes a value is durable before the call returns.
/// </summary>
public interface ISettingsStore : IDisposable
{
    int GetInt(string key);

    /// <summary>
    /// Whether the key was ever written, and its value: settings whose default is not 0 (a volume of 100) tell a value
    /// never written from a 0 the player chose.
    /// </summary>
    bool TryGetInt(string key, out int value)
    {
        foreach (var (k, v) in Snapshot())
        {
            if (k != key) continue;
            value = v;
            return true;
        }
        value = 0;
        return false;
    }

    void SetInt(string key, int value);

    /// <summary>
    /// Stores the larger of the stored value and <paramref name="value"/>, read and written in one step, so a count
    /// that only rises never goes down when two copies of the game raise it at once. Returns the stored value.
    /// </summary>
    int RaiseInt(string key, int value);

    /// <summary>Adds <paramref name="delta"/> to the stored value in one step (clamped to the int range); returns the sum.</summary>
    int AddInt(string key, int delta);

    /// <summary>Opens a group of writes that reach the file together, when the outermost group ends.</summary>
    void BeginGroup()
    {
    }

    void EndGroup()
    {
    }

    /// <summary>Takes in writes that other processes made to the same store since the last refresh.</summary>
    void Refresh();

    /// <summary>Every key and value as the store holds them now, sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();
}
