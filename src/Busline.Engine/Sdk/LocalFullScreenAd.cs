namespace Busline.Engine.Sdk;

/// <summary>
/// A full-screen house ad. Shown once: after its show (or its destruction) it can no longer be shown, and a
/// second show fails with an error, as the phones' services do.
/// </summary>
public abstract class LocalFullScreenAd : IFullScreenAd
{
    readonly LocalAdsService service;
    volatile bool shown;
    volatile bool destroyed;

    private protected LocalFullScreenAd(LocalAdsService service, AdFormat format)
    {
        this.service = service;
        Format = format;
    }

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action<AdValue>? OnAdPaid;

    public AdFormat Format { get; }

    public AdCreative Creative { get; private set; } = null!;

    internal AdUnitSettings Unit { get; private set; } = null!;

    /// <summary>Gives a new ad its fill, once, before it is handed to anyone.</summary>
    internal TAd Fill<TAd>(AdUnitSettings unit, AdCreative creative)
        where TAd : LocalFullScreenAd
    {
        Unit = unit;
        Creative = creative;
        return (TAd)this;
    }

    internal bool WasShown
    {
        get => shown;
        set => shown = value;
    }

    public bool IsDestroyed => destroyed;

    public bool CanShowAd() => !shown && !destroyed;

    /// <summary>An ad on the screen stays up until it closes; it is only never shown again.</summary>
    public void Destroy()
    {
        service.EnsureMainThread();
        destroyed = true;
    }

    private protected void ShowAd(Action<Reward>? onReward) => service.Show(this, onReward);

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    internal void RaiseFailed(AdError error) => OnAdFullScreenContentFailed?.Invoke(error);

    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();

    internal void RaiseClicked() => OnAdClicked?.Invoke();

    internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);

    public override string ToString() => Creative.ToString();
}
