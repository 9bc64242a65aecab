using Busline.Engine.Sdk;

namespace Busline.Game.Tests.Ads;

public class AppOpenAdTests
{
    [Theory]
    [InlineData(true, 239)]
    [InlineData(false, 240)]
    [InlineData(false, 300)]
    [InlineData(true, -120, 300)] // the clock set back first: five hours later the ad is still fresh
    [InlineData(false, 241)]      // the clock set forward at once ends the offer with no time passed
    public void The_app_open_ad_is_offered_for_four_hours_of_local_time(bool shown, params int[] clockMinutes)
    {
        using var game = new AdsGame();
        var m = game.StartReady();
        var held = m.appOpenAd!;
        Assert.Equal("App Open ad loaded. Please background the app and return.", m.statusText);
        foreach (var minutes in clockMinutes) game.Clock.Advance(TimeSpan.FromMinutes(minutes));

        m.ShowAppOpenAd();

        Assert.Equal(shown, game.Ads.Screen.Current == held);
        Assert.Equal(shown ? 1 : 2, game.LoadsOf(AdFormat.AppOpen));
        Assert.Equal(!shown, ((LocalAppOpenAd)held).IsDestroyed);
        if (!shown) Assert.Null(m.appOpenAd);
    }

    [Fact]
    public void Showing_while_the_app_open_ad_is_up_does_nothing()
    {
        using var game = new AdsGame();
        game.Settings.ShownSeconds = null;
        var m = game.StartReady();
        var held = m.appOpenAd;
        m.ShowAppOpenAd();
        game.Frames(2);
        Assert.True(m.isShowingAppOpenAd);
        Assert.Equal("App open ad opened.", m.statusText);

        m.ShowAppOpenAd();
        Assert.Equal(1, game.LoadsOf(AdFormat.AppOpen));
        Assert.Same(held, m.appOpenAd);

        game.Ads.Screen.Close();
        game.Frames(2);
        Assert.False(m.isShowingAppOpenAd);
        // The close asks for nothing new; the next show finds the shown ad spent and loads a replacement.
        Assert.Equal(1, game.LoadsOf(AdFormat.AppOpen));
        m.ShowAppOpenAd();
        Assert.Equal(2, game.LoadsOf(AdFormat.AppOpen));
    }

    [Fact]
    public void DestroyAppOpenAd_drops_the_held_ad_and_with_none_held_does_nothing()
    {
        using var game = new AdsGame();
        var m = game.Start();
        m.DestroyAppOpenAd();
        game.Seconds(1);
        var held = Assert.IsType<LocalAppOpenAd>(m.appOpenAd);

        m.DestroyAppOpenAd();
        Assert.True(held.IsDestroyed);
        Assert.Null(m.appOpenAd);
        Assert.False(m.IsAppOpenAdAvailable);
        m.DestroyAppOpenAd();
        Assert.Equal(1, game.LoadsOf(AdFormat.AppOpen));
    }

    [Fact]
    public void Showing_before_any_load_finished_starts_a_second_load_and_destroys_nothing()
    {
        using var game = new AdsGame();
        var m = game.Start();
        game.Seconds(0.35);
        Assert.Equal(1, game.LoadsOf(AdFormat.AppOpen));
        Assert.Null(m.appOpenAd);

        m.ShowAppOpenAd();
        Assert.Equal(2, game.LoadsOf(AdFormat.AppOpen));
        Assert.Null(game.Ads.Screen.Current);
        game.Seconds(1);
        Assert.True(m.IsAppOpenAdAvailable);
    }

    [Theory]
    [InlineData(false, "App open ad failed to load.")]
    [InlineData(true, "App open ad failed to load with error: Network error.")]
    public void App_open_loads_are_not_gated_and_their_failures_only_report(bool offline, string status)
    {
        using var game = new AdsGame { UseBanner = false };
        game.Settings.AppOpen.AnswerEmpty = !offline;
        game.Set("PServicesDB", 1);
        if (offline) game.Device.InternetReachability = Engine.Devices.NetworkReachability.NotReachable;
        var m = game.StartReady();

        Assert.Equal(1, game.LoadsOf(AdFormat.AppOpen));
        Assert.Single(game.Ads.Loads);
        Assert.Equal(status, m.statusText);
        Assert.False(m.IsAppOpenAdAvailable);
    }
}
