using Busline.Engine;
using Busline.Engine.Sdk;
using Busline.Engine.Ui;
using Busline.Game.Ads;

namespace Busline.Game.Tests.Ads;

public class AdsCheckTests
{
    static readonly string[] Buttons =
    [
        "ShowInterstitialButton", "ShowRewardedButton", "ShowAppOpenButton", "ShowBannersButton", "HideBannersButton",
        "SmallBannerButton", "ConsentButton",
    ];

    static AdsGame Open()
    {
        var game = new AdsGame();
        game.Settings.Consent.AnswerSeconds = null;
        game.Catalogue.Add(AdsCheck.Name, SceneKind.Test, AdsCheck.Build);
        Assert.True(game.Host.Start(AdsCheck.Name));
        game.Seconds(1);
        // The buttons stand over the drive yard, whose bus can be driven meanwhile.
        Assert.NotNull(game.Host.FindWithTag(Tags.Player));
        return game;
    }

    [Theory]
    [InlineData("ShowInterstitialButton", "Interstitial")]
    [InlineData("ShowRewardedButton", "Rewarded")]
    [InlineData("ShowAppOpenButton", "App open")]
    [InlineData("ShowBannersButton", "Show banners")]
    [InlineData("HideBannersButton", "Hide banners")]
    [InlineData("SmallBannerButton", "Small banner")]
    [InlineData("ConsentButton", "Consent form")]
    public void Each_button_of_the_ads_check_asks_for_what_its_caption_says(string button, string caption)
    {
        using var game = Open();
        var consent = (LocalConsentService)game.Host.Sdk.Consent;
        var m = game.Manager;
        // The scene's own manager, with the house units.
        Assert.Equal(AdsCallerManager.HouseInterstitial, m.AdmobIntestritialAdId);
        var top = game.BannerOf(AdSize.AnchoredAdaptive(AdSize.FullWidth))!;
        var rect = game.BannerOf(AdSize.MediumRectangle)!;
        if (button == "HideBannersButton")
        {
            m.InitSamllBanner();
            game.Seconds(1);
            m.ShowBanner();
            m.ShowBanner_2();
            m.ShowSmallBanner();
        }
        Assert.Equal(caption, game.Host.Find(button)!.FindChild("Text")!.GetComponent<Label>()!.Text);

        Assert.True(game.Host.Ui.Click(button));
        game.Seconds(1);

        switch (button)
        {
            case "ShowInterstitialButton": Assert.IsType<LocalInterstitialAd>(game.Ads.Screen.Current); break;
            case "ShowRewardedButton": Assert.IsType<LocalRewardedInterstitialAd>(game.Ads.Screen.Current); break;
            case "ShowAppOpenButton": Assert.IsType<LocalAppOpenAd>(game.Ads.Screen.Current); break;
            case "ShowBannersButton": Assert.True(top.IsVisible && rect.IsVisible, $"top {top.IsVisible}, rectangle {rect.IsVisible}"); break;
            case "HideBannersButton": Assert.All(game.Ads.Banners, b => Assert.False(b.IsVisible)); break;
            case "SmallBannerButton": Assert.Equal(AdsCallerManager.HouseSmallBanner, game.BannerOf(AdSize.Banner)!.AdUnitId); break;
            default: Assert.NotNull(consent.Showing); break;
        }
        if (button != "ConsentButton") Assert.Null(consent.LastParameters);
    }

    [Fact]
    public void The_buttons_stand_one_under_the_other_inside_their_panel()
    {
        using var game = Open();
        game.Host.Ui.Layout();
        var panel = game.Host.Find("Panel")!.GetComponent<RectTransform>()!.ScreenRect;

        var rects = Buttons.Select(b => game.Host.Find(b)!.GetComponent<RectTransform>()!.ScreenRect).ToList();
        Assert.All(rects, r => Assert.True(r.X >= panel.X && r.Right <= panel.Right && r.Y >= panel.Y && r.Bottom <= panel.Bottom, $"{r} outside {panel}"));
        for (var i = 1; i < rects.Count; i++) Assert.True(rects[i].Y >= rects[i - 1].Bottom, $"{Buttons[i]} overlaps the button above it");
    }
}
