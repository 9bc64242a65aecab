using Busline.Engine;
using Busline.Engine.Sdk;

namespace Busline.Game.Ads;

/// <summary>Checks at start-up that the analytics service can be used here, and says so in the log when it cannot.</summary>
public class AnalyticsStartup : Component
{
    /// <summary>The check and its report, for whoever needs to know it has finished.</summary>
    internal Task? DependencyCheck;

    protected override void Start()
    {
        // A start marker, not a failure: at error level it would count as one in every run and hide the real ones.
        Log.Info("AnalyticsStartup: checking the analytics service");
        var sdk = GameHost.Running.Sdk;
        var log = GameHost.Running.Log;
        var mainThread = sdk.MainThread;
        // The check finishes on a worker; the log belongs to the main thread, so the lines are handed over.
        DependencyCheck = sdk.AnalyticsDependencies.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result.ToString() : "the check failed: " + check.Exception?.GetBaseException().Message;
            if (check.IsCompletedSuccessfully && check.Result == DependencyStatus.Available) return;
            mainThread.Enqueue(() =>
            {
                log.Error("AnalyticsStartup: the analytics service cannot be used on this device");
                log.Error("AnalyticsStartup: dependency status " + status);
            });
        }, TaskScheduler.Default);
    }
}
