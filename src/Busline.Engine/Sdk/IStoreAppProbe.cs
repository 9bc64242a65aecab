namespace Busline.Engine.Sdk;

/// <summary>Whether an application is installed on the device, asked by its package name.</summary>
public interface IStoreAppProbe
{
    bool IsInstalled(string packageName);
}

/// <summary>Answers for the platform's store app alone, from the settings; no other package is ever installed.</summary>
public sealed class LocalStoreAppProbe(bool storeInstalled) : IStoreAppProbe
{
    public const string StorePackage = "com.android.vending";

    public bool IsInstalled(string packageName) => storeInstalled && packageName == StorePackage;
}
