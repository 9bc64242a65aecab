using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Sdk;
using Busline.Game.Ads;

namespace Busline.Game.Tests.Ads;

public class BannerTests
{
    [Theory]
    [InlineData(true, false, 1280, 720, true, false)]
    [InlineData(false, true, 1280, 720, false, false)]
    [InlineData(true, true, 1280, 720, true, true)]
    [InlineData(true, true, 800, 480, true, true)]
    [InlineData(true, true, 800, 479, true, false)]
    [InlineData(true, true, 799, 480, true, false)]
    [InlineData(false, false, 1280, 720, false, false)]
    public void Start_up_banners_follow_the_scene_settings_and_the_screen(
        bool useBanner, bool use2nd, int width, int height, bool top, bool rectangle)
    {
        using var game = new AdsGame { UseBanner = useBanner, Use2ndBannerBool = use2nd };
        game.Device.SetResolution(width, height, false);
        var m = game.StartReady();

        var topView = game.BannerOf(AdSize.AnchoredAdaptive(AdSize.FullWidth));
        var rectView = game.BannerOf(AdSize.MediumRectangle);
        Assert.Equal(top, topView is not null);
        Assert.Equal(rectangle, rectView is not null);
        // Each new banner was hidden once and waits for a level to show it.
        Assert.All(game.Ads.Banners, b => Assert.False(b.IsVisible));
        Assert.Equal(top ? 2 : 0, AdsCallerManager.BannerAdCounter);
        // A rectangle asked for on a small screen still moves its counter on.
        Assert.Equal(useBanner && use2nd ? 2 : 0, AdsCallerManager.BannerAdCounter_2);

        m.ShowBanner();
        m.ShowBanner_2();
        Assert.Equal(top, topView?.IsVisible ?? false);
        Assert.Equal(rectangle, rectView?.IsVisible ?? false);
        if (rectView is not null) Assert.Equal((width - 300, height - 250), (rectView.X, rectView.Y));

        m.HideBanner_2();
        m.HideBanner();
        Assert.All(game.Ads.Banners, b => Assert.False(b.IsVisible));
    }

    [Theory]
    [InlineData(800, 480, true)]
    [InlineData(800, 479, false)]
    [InlineData(799, 480, false)]
    public void The_rectangle_is_shown_only_while_the_screen_still_has_room_for_it(int width, int height, bool shown)
    {
        using var game = new AdsGame();
        var m = game.StartReady();
        var rect = game.BannerOf(AdSize.MediumRectangle)!;

        // The window was made smaller after the rectangle was made.
        game.Device.SetResolution(width, height, false);
        m.ShowBanner_2();
        Assert.Equal(shown, rect.IsVisible);
        m.ShowBanner();
        Assert.True(game.BannerOf(AdSize.AnchoredAdaptive(AdSize.FullWidth))!.IsVisible);
    }

    [Fact]
    public void A_new_top_banner_is_hidden_in_the_next_frame_before_its_load_comes_back()
    {
        using var game = new AdsGame { Use2ndBannerBool = false };
        game.Settings.AdaptiveBanner.LoadSeconds = 5;
        game.Start();
        game.Seconds(0.35);
        var view = game.BannerOf(AdSize.AnchoredAdaptive(AdSize.FullWidth));
        Assert.NotNull(view);
        Assert.False(view.IsLoaded);
        Assert.False(view.IsVisible);
        Assert.Equal(2, AdsCallerManager.BannerAdCounter);
    }

    static (AdSize Size, Action<AdsCallerManager> Make, Func<int> Counter) Kind(string banner) => banner switch
    {
        "top" => (AdSize.AnchoredAdaptive(AdSize.FullWidth), m => m.InitBanner(), () => AdsCallerManager.BannerAdCounter),
        "rectangle" => (AdSize.MediumRectangle, m => m.RequestBanner_2(), () => AdsCallerManager.BannerAdCounter_2),
        _ => (AdSize.Banner, m => m.InitSamllBanner(), () => AdsCallerManager.SmallBannerAdCounter_3),
    };

    [Theory]
    [InlineData("top")]
    [InlineData("rectangle")]
    [InlineData("small")]
    public void A_second_request_destroys_the_old_banner_and_a_new_top_or_rectangle_is_hidden_next_frame(string banner)
    {
        using var game = new AdsGame();
        var (size, make, counter) = Kind(banner);
        var m = game.StartReady();
        if (banner == "small")
        {
            make(m);
            game.Seconds(1);
        }
        var old = game.BannerOf(size)!;
        m.ShowBanner();
        m.ShowBanner_2();

        make(m);
        Assert.True(old.IsDestroyed);
        var fresh = Assert.Single(game.Ads.Banners, b => b.Size == size);
        Assert.NotSame(old, fresh);
        Assert.Equal(1, counter());

        game.Frames(1);
        game.Seconds(1);
        Assert.True(fresh.IsLoaded);
        // The small banner is never hidden by the manager; it counts its load while the top banner is in use.
        Assert.Equal(banner == "small", fresh.IsVisible);
        Assert.Equal(2, counter());
        if (banner == "top") Assert.Equal("Banner ad loaded.", m.statusText);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_loaded_small_banner_moves_its_counter_on_only_while_the_top_banner_is_in_use(bool useBanner, int counter)
    {
        using var game = new AdsGame { UseBanner = useBanner };
        var m = game.StartReady();
        m.InitSamllBanner();
        game.Seconds(1);
        Assert.True(game.BannerOf(AdSize.Banner)!.IsLoaded);
        Assert.Equal(counter, AdsCallerManager.SmallBannerAdCounter_3);
    }

    [Theory]
    [InlineData("top")]
    [InlineData("rectangle")]
    public void A_banner_that_loads_before_the_frame_poll_is_hidden_by_its_load(string banner)
    {
        using var game = new AdsGame();
        var (size, make, counter) = Kind(banner);
        game.Settings.AdaptiveBanner.LoadSeconds = 0;
        game.Settings.MediumRectangle.LoadSeconds = 0;
        var m = game.StartReady();

        // Asked for after this frame's poll; the load is back at the start of the next frame, before its poll.
        make(m);
        game.Frames(1);
        var view = game.BannerOf(size)!;
        Assert.True(view.IsLoaded);
        Assert.False(view.IsVisible);
        Assert.Equal(2, counter());
    }

    [Fact]
    public void Offline_shows_and_requests_do_nothing_while_hides_still_act()
    {
        using var game = new AdsGame();
        var m = game.StartReady();
        var top = game.BannerOf(AdSize.AnchoredAdaptive(AdSize.FullWidth))!;
        var rect = game.BannerOf(AdSize.MediumRectangle)!;
        m.InitSamllBanner();
        game.Seconds(1);
        var small = game.BannerOf(AdSize.Banner)!;
        m.ShowBanner();
        m.ShowBanner_2();
        var loads = game.Ads.Loads.Count;

        game.Device.InternetReachability = NetworkReachability.NotReachable;
        m.HideBanner();
        m.HideBanner_2();
        m.HideSamllBanner();
        Assert.False(top.IsVisible || rect.IsVisible || small.IsVisible, "a hide did not act offline");
        m.ShowBanner();
        m.ShowBanner_2();
        m.ShowSmallBanner();
        m.InitBanner();
        m.RequestBanner_2();
        m.InitSamllBanner();
        Assert.False(top.IsVisible || rect.IsVisible || small.IsVisible, "a show acted offline");
        Assert.Equal(loads, game.Ads.Loads.Count);

        game.Device.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        m.ShowBanner();
        m.ShowSmallBanner();
        Assert.True(top.IsVisible, "top banner hidden");
        Assert.True(small.IsVisible, "small banner hidden");
    }

    [Fact]
    public void Banners_stay_off_when_the_device_may_not_load_ads()
    {
        using var game = new AdsGame();
        game.Set("PServicesDB", 1);
        var m = game.StartReady();
        m.InitSamllBanner();
        Assert.Empty(game.Ads.Banners);
        Assert.Equal(0, game.LoadsOf(AdFormat.Banner));
    }

    public static TheoryData<string> RetriedBanners => new() { "rectangle", "small" };

    [Theory]
    [MemberData(nameof(RetriedBanners))]
    public void A_failing_banner_is_loaded_three_times_in_all_and_never_retried_after(string which)
    {
        using var game = new AdsGame();
        var size = which == "rectangle" ? AdSize.MediumRectangle : AdSize.Banner;
        (which == "rectangle" ? game.Settings.MediumRectangle : game.Settings.StandardBanner).LoadError = "Broken source.";
        var m = game.StartReady();
        if (which == "small") m.InitSamllBanner();
        game.Seconds(2);
        Assert.Equal(3, game.LoadsOf(AdFormat.Banner, size));
        Assert.Equal(3, which == "rectangle" ? m.Bannercounter_2 : m.Bannercounter_3);

        if (which == "rectangle") m.RequestBanner_2();
        else m.InitSamllBanner();
        game.Seconds(2);
        Assert.Equal(4, game.LoadsOf(AdFormat.Banner, size));
        Assert.Equal(0, which == "rectangle" ? AdsCallerManager.BannerAdCounter_2 : AdsCallerManager.SmallBannerAdCounter_3);
        // A banner whose load failed stays and is shown all the same.
        if (which == "rectangle") m.ShowBanner_2();
        else m.ShowSmallBanner();
        Assert.True(game.BannerOf(size)!.IsVisible);
    }

    [Fact]
    public void The_top_banner_failure_is_reported_and_not_retried()
    {
        using var game = new AdsGame { Use2ndBannerBool = false };
        game.Settings.AdaptiveBanner.LoadError = "Broken source.";
        var m = game.StartReady();
        game.Seconds(2);
        Assert.Equal(1, game.LoadsOf(AdFormat.Banner));
        Assert.Equal(0, AdsCallerManager.BannerAdCounter);

        m.InitBanner();
        game.Seconds(1);
        Assert.Equal(2, game.LoadsOf(AdFormat.Banner));
        Assert.Equal("Banner ad failed to load with error: Broken source.", m.statusText);
    }
}
