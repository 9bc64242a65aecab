using Busline.Engine.Devices;
using Busline.Engine.Logging;
using Busline.Engine.Sdk;

namespace Busline.Engine.Tests.Sdk;

/// <summary>A host with one empty scene and our local SDK services on the settings the test gives.</summary>
internal sealed class SdkHost : IDisposable
{
    public readonly int MainThread = Environment.CurrentManagedThreadId;
    public readonly GameLog Log = new();
    public readonly DeviceProfile Device = new();
    public readonly GameHost Host;

    public SdkHost(AdsServiceSettings? settings = null, string? dataDir = null)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add("Empty", SceneKind.Test, scene => scene.CreateObject("Root"));
        Host = new GameHost(new GameHostOptions { Catalogue = catalogue, Log = Log, Device = Device, DataDir = dataDir });
        if (settings is not null) Host.UseSdk(settings);
        Assert.True(Host.Start("Empty"));
    }

    public LocalAdsService Ads => (LocalAdsService)Host.Sdk.Ads;

    public LocalConsentService Consent => (LocalConsentService)Host.Sdk.Consent;

    public void Seconds(double s) => Host.RunSeconds(s);

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}

/// <summary>What a callback got, and on which thread it came.</summary>
internal sealed class Answers<T>
{
    readonly List<(T Value, int Thread)> items = new();

    public void Add(T value)
    {
        lock (items) items.Add((value, Environment.CurrentManagedThreadId));
    }

    public IReadOnlyList<(T Value, int Thread)> Items
    {
        get
        {
            lock (items) return items.ToArray();
        }
    }

    public List<T> Values => Items.Select(i => i.Value).ToList();
}
