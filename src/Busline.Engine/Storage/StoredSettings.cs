using Busline.Engine.Storage;

namespace Busline.Engine;

/// <summary>The persistent integer store of the running game. A key never written reads 0.</summary>
public static class StoredSettings
{
    public static int GetInt(string key) => GameHost.Running.Store.GetInt(key);

    public static void SetInt(string key, int value) => GameHost.Running.Store.SetInt(key, value);

    internal static ISettingsStore Store => GameHost.Running.Store;
}
