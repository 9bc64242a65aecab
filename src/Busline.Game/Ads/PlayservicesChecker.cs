using Busline.Engine;
using Busline.Engine.Sdk;

namespace Busline.Game.Ads;

/// <summary>
/// Decides at start-up whether this device may load ads at all: only with the platform's store app and more than
/// 1024 MB of memory. The answer goes to "PServicesDB" for the ad manager.
/// </summary>
public class PlayservicesChecker : Component
{
    /// <summary>The store app can be launched.</summary>
    public bool serviceavlbl;

    protected override void OnCreate() => serviceavlbl = IsAppInstalled("com.android.vending");

    protected override void Start() =>
        StoredSettings.SetInt(StoredKeys.PServicesDB, serviceavlbl && Device.SystemMemoryMb > 1024 ? 0 : 1);

    /// <summary>Whether the package has a launch intent; any failure on the way counts as not installed.</summary>
    public bool IsAppInstalled(string bundleID)
    {
        try
        {
            var activity = GameHost.Running.Sdk.Android.GetCurrentActivity();
            var packageManager = activity.Call("getPackageManager");
            return packageManager?.Call("getLaunchIntentForPackage", bundleID) is not null;
        }
        catch (Exception)
        {
            // Not only the bridge's own failures: whatever goes wrong on the way, the store app cannot be reached.
            return false;
        }
    }
}
