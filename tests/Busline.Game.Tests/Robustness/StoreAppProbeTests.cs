using Busline.Engine;
using Busline.Engine.Sdk;
using Busline.Game.Ads;
using Busline.Game.Tests.Ads;

namespace Busline.Game.Tests.Robustness;

/// <summary>The probe for the store app on a bridge that fails in ways of its own: every failure means "not installed".</summary>
public sealed class StoreAppProbeTests
{
    [Theory]
    [InlineData("activity", "bridge")]
    [InlineData("activity", "invalid operation")]
    [InlineData("package manager", "null reference")]
    [InlineData("intent", "not supported")]
    [InlineData("intent", "bridge")]
    public void Any_failure_of_the_probe_means_the_store_app_is_not_installed(string step, string failure)
    {
        using var game = new AdsGame();
        game.Device.SystemMemoryMb = 4096;
        game.Settings.StoreAppInstalled = true;
        // Last run allowed ads; this run's probe must overwrite that.
        game.Set(StoredKeys.PServicesDB, 0);
        var local = game.Host.Sdk;
        game.Host.UseSdk(new SdkServices(local.Ads, local.Consent, local.StoreApps, new FailingBridge(step, failure),
            local.AnalyticsDependencies, local.MainThread) { Views = local.Views });
        Assert.True(game.Host.Start("Startup"));
        game.Frames(1);

        Assert.Equal(1, game.Get(StoredKeys.PServicesDB));
        var checker = Scenes.FindObjectOfType<PlayservicesChecker>()!;
        Assert.True(checker.Enabled);
        Assert.False(checker.serviceavlbl);
    }

    sealed class FailingBridge(string step, string failure) : IAndroidBridge, IAndroidObject
    {
        string at = "activity";

        Exception Failure() => failure switch
        {
            "bridge" => new AndroidBridgeException("bridge down"),
            "invalid operation" => new InvalidOperationException("no activity yet"),
            "null reference" => new NullReferenceException(),
            _ => new NotSupportedException("no such call"),
        };

        public IAndroidObject GetCurrentActivity() => step == "activity" ? throw Failure() : this;

        public IAndroidObject? Call(string method, params string[] args)
        {
            at = method == "getPackageManager" ? "package manager" : "intent";
            if (at == step) throw Failure();
            return this;
        }
    }
}
