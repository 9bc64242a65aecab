using Busline.Engine.Sdk;

namespace Busline.Game.Tests.Ads;

public class ThreadingTests
{
    [Fact]
    public void A_whole_session_of_ads_touches_the_game_only_from_the_main_thread()
    {
        using var game = new AdsGame();
        game.Settings.ShownSeconds = 1;
        game.Settings.RewardSeconds = 0.5;
        game.Settings.MediumRectangle.LoadError = "Broken source.";
        game.Settings.Interstitial.FillRate = 0.5;
        var m = game.StartReady();
        var callbackThreads = new List<int>();
        void Seen() { lock (callbackThreads) callbackThreads.Add(Environment.CurrentManagedThreadId); }
        if (m.rewardedInterstitialAd is { } ad) ad.OnAdFullScreenContentOpened += Seen;
        game.Ads.Banners[0].OnAdImpressionRecorded += Seen;

        m.ShowBanner();
        m.RewardedAdShowMultiple();
        game.Seconds(2);
        for (var i = 0; i < 4; i++)
        {
            game.Set("LvlCompleteAdCallDB", 1);
            game.Seconds(2);
        }
        m.ShowAppOpenAd();
        game.Seconds(2);
        m.InitSamllBanner();
        game.Seconds(2);

        Assert.Equal(2, game.Get("GiveReward"));
        Assert.Equal(2, callbackThreads.Count);
        Assert.DoesNotContain(game.MainThread, callbackThreads);
        Assert.Contains(game.Store.WriteThreads, w => w.Key == "AdScreenShow");
        game.AssertMainThreadOnly();
        Assert.Equal(0, game.Log.ErrorCount);
        Assert.False(game.Host.ApplicationPaused);
    }
}
