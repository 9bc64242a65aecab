using Busline.Engine.Storage;

namespace Busline.Engine;

/// <summary>The persistent integer store of the running game. A key never written reads 0.</summary>
public static class StoredSettings
{
    public static int GetInt(string key) => GameHost.Running.Store.GetInt(key);

    /// <summary>Whether the key was ever written, and its value.</summary>
    public static bool TryGetInt(string key, out int value) => GameHost.Running.Store.TryGetInt(key, out value);

    public static void SetInt(string key, int value) => GameHost.Running.Store.SetInt(key, value);

    /// <summary>Raises a progress count to <paramref name="value"/> unless it is already higher; never lowers it.</summary>
    public static int RaiseInt(string key, int value) => GameHost.Running.Store.RaiseInt(key, value);

    /// <summary>Adds to a stored value in one step, so a second copy of the game cannot undo the change.</summary>
    public static int AddInt(string key, int delta) => GameHost.Running.Store.AddInt(key, delta);

    /// <summary>
    /// The writes made until the scope ends reach the store together, in one transaction: a kill between them never
    /// leaves half an event stored.
    /// </summary>
    public static Group Together()
    {
        var store = GameHost.Running.Store;
        store.BeginGroup();
        return new Group(store);
    }

    public readonly struct Group(ISettingsStore store) : IDisposable
    {
        public void Dispose() => store.EndGroup();
    }

    internal static ISettingsStore Store => GameHost.Running.Store;
}
