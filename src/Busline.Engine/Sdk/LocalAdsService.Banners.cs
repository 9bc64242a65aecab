/*
 * Creates banners and answers their loads. CreateBanner makes a view and keeps it in the list
 * until Forget takes it out. LoadBanner records the request and puts the answer off by the unit's
 * latency; once Pump finds it due, AnswerBanner tells the view whether it was filled or failed.
 */
namespace Busline.Engine.Sdk;

public sealed partial class LocalAdsService
{
    readonly List<LocalBannerView> banners = new();

    /// <summary>Banners that exist now, in the order they were made.</summary>
    public IReadOnlyList<LocalBannerView> Banners => banners;

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        EnsureMainThread();
        var banner = new LocalBannerView(this, adUnitId, size, position, BannerUnit(size), host.DeviceProfile.CurrentResolution);
        banners.Add(banner);
        return banner;
    }

    AdUnitSettings BannerUnit(AdSize size) =>
        size.Adaptive ? settings.AdaptiveBanner : size == AdSize.MediumRectangle ? settings.MediumRectangle : settings.StandardBanner;

    internal void LoadBanner(LocalBannerView banner, AdRequest request)
    {
        EnsureMainThread();
        Record(AdFormat.Banner, banner.Size, banner.AdUnitId, request);
        due.At(Now + LatencyOf(banner.Unit), answerBanner ??= state => AnswerBanner((LocalBannerView)state!), banner);
    }

    Action<object?>? answerBanner;

    void AnswerBanner(LocalBannerView banner)
    {
        // A destroyed view reports nothing more.
        if (banner.IsDestroyed) return;
        var error = Answer(banner.Unit, out var empty);
        // A banner has events for loaded and for failed but none for an empty answer, so that case
        // becomes an error; full-screen loads pass it on as two nulls.
        if (empty) error = new LoadAdError(LoadAdError.InternalError, "The ad source answered with nothing.");
        if (error is not null) banner.Failed(error);
        else banner.Filled(HouseAds.Pick(fills++, AdFormat.Banner));
    }

    internal void Forget(LocalBannerView banner) => banners.Remove(banner);
}
