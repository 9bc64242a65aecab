using Busline.Engine;
using Busline.Engine.Sdk;
using Busline.Game.Ads;
using Busline.Game.Content;
using Busline.Game.Content.Demo;
using Busline.Game.Tests.Frontend;

namespace Busline.Game.Tests.Ads;

public class MenuBannerTests
{
    [Theory]
    [InlineData("level chosen")]
    [InlineData("menu left")]
    public void The_menu_takes_the_top_banner_down_when_a_level_is_chosen_and_when_it_goes(string how)
    {
        using var game = new FrontendGame(withAds: true);
        Assert.True(game.Host.Start(GameCatalogue.Splash));
        game.Seconds(4.2);
        Assert.Equal(GameCatalogue.MainMenu, Scenes.ActiveName);
        var m = AdsCallerManager.Instance!;
        var top = ((LocalAdsService)game.Host.Sdk.Ads).Banners.Single(b => b.Size == AdSize.AnchoredAdaptive(AdSize.FullWidth));
        m.ShowBanner();
        Assert.True(top.IsVisible);

        if (how == "level chosen")
        {
            game.Click("PlayButton");
            Assert.True(game.Click("Level first 1"));
            // At the click, before the level (which hides banners in its own set-up) is even asked for.
            Assert.Null(game.Host.PendingSceneName);
        }
        else
        {
            // A scene without a level controller: only the menu going can hide the banner.
            Assert.True(game.Host.LoadScene(DriveYard.Name));
            game.Frames(1);
            Assert.Equal(DriveYard.Name, Scenes.ActiveName);
        }
        Assert.False(top.IsVisible);
    }
}
