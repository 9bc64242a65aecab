using Busline.Engine.Devices;

namespace Busline.Engine.Sdk;

/// <summary>
/// A house banner. It is visible from its creation, as the phones' banners are, and drawn once it has loaded;
/// a banner whose load failed stays and can still be shown or hidden.
/// </summary>
public sealed class LocalBannerView : IBannerView
{
    readonly LocalAdsService service;
    volatile bool visible = true;
    volatile bool loaded;
    volatile bool destroyed;
    bool impressionRecorded;

    internal LocalBannerView(LocalAdsService service, string adUnitId, AdSize size, AdPosition position, AdUnitSettings unit, Resolution screen)
    {
        this.service = service;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        Unit = unit;
        Width = size.Width == AdSize.FullWidth ? screen.Width : size.Width;
        // Adaptive banners grow with the screen, within the usual 50 to 90 pixel band.
        Height = size.Adaptive ? Math.Clamp(screen.Height / 8, 50, 90) : size.Height;
        (X, Y) = Place(position, Width, Height, screen);
        for (var i = 0; i < houseFrom.Length; i++)
        {
            houseFrom[i] = HouseAds.Pick(i, AdFormat.Banner);
            housePlaced[i] = houseFrom[i] with { Position = Position, Width = Width, Height = Height };
        }
    }

    public event Action? OnBannerAdLoaded;

    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdValue>? OnAdPaid;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Where the banner sits on the screen, in pixels from the top left.</summary>
    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public bool IsVisible => visible && !destroyed;

    public bool IsLoaded => loaded;

    public bool IsDestroyed => destroyed;

    /// <summary>The ad it shows, once loaded.</summary>
    public AdCreative? Creative { get; private set; }

    internal AdUnitSettings Unit { get; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        service.LoadBanner(this, request);
    }

    public void Show()
    {
        service.EnsureMainThread();
        visible = true;
        RecordImpression();
    }

    public void Hide()
    {
        service.EnsureMainThread();
        visible = false;
    }

    public void Destroy()
    {
        service.EnsureMainThread();
        destroyed = true;
        service.Forget(this);
    }

    /// <summary>
    /// The window calls this when the player clicks the banner. A house ad has no page of its own to open, so the
    /// page it opens comes straight back.
    /// </summary>
    public void Click()
    {
        if (!IsVisible || !loaded) return;
        service.Raise(() =>
        {
            OnAdClicked?.Invoke();
            OnAdFullScreenContentOpened?.Invoke();
            OnAdFullScreenContentClosed?.Invoke();
        });
    }

    internal void Filled(AdCreative creative)
    {
        // The house creatives come round again: each is placed here when the view is made, and taken as it is.
        var placed = Placed(creative) ?? creative with { Position = Position, Width = Width, Height = Height };
        Creative = placed;
        loaded = true;
        service.Raise(raiseLoaded, this);
        RecordImpression();
    }

    // The house banners placed in this view, made with it so that no answer, the first included, copies one.
    readonly AdCreative[] houseFrom = new AdCreative[HouseAds.Count];
    readonly AdCreative[] housePlaced = new AdCreative[HouseAds.Count];

    AdCreative? Placed(AdCreative creative)
    {
        for (var i = 0; i < houseFrom.Length; i++)
            if (ReferenceEquals(houseFrom[i], creative)) return housePlaced[i];
        return null;
    }

    // Spelled out so the callbacks below are made with the first view, not at its first answer.
    static LocalBannerView()
    {
    }

    static readonly Action<object?> raiseLoaded = static view => ((LocalBannerView)view!).OnBannerAdLoaded?.Invoke();

    static readonly Action<object?> raiseImpression = static view => ((LocalBannerView)view!).OnAdImpressionRecorded?.Invoke();

    static readonly Action<object?> raisePaid = static view => ((LocalBannerView)view!).OnAdPaid?.Invoke(LocalAdsService.HouseAdValue);

    internal void Failed(LoadAdError error) => service.Raise(() => OnBannerAdLoadFailed?.Invoke(error));

    void RecordImpression()
    {
        if (impressionRecorded || !loaded || !IsVisible) return;
        impressionRecorded = true;
        service.Raise(raiseImpression, this);
        service.Raise(raisePaid, this);
    }

    static (int X, int Y) Place(AdPosition position, int w, int h, Resolution screen) => position switch
    {
        AdPosition.Top => ((screen.Width - w) / 2, 0),
        AdPosition.Bottom => ((screen.Width - w) / 2, screen.Height - h),
        AdPosition.TopLeft => (0, 0),
        AdPosition.TopRight => (screen.Width - w, 0),
        AdPosition.BottomLeft => (0, screen.Height - h),
        AdPosition.BottomRight => (screen.Width - w, screen.Height - h),
        _ => ((screen.Width - w) / 2, (screen.Height - h) / 2),
    };

    public override string ToString() => $"banner {Size} at {Position}" + (Creative is { } c ? ": " + c.Title : "");
}
