using Busline.Engine.Sdk;
using Busline.Game.Ads;

namespace Busline.Game.Tests.Ads;

public class ThreadingTests
{
    [Theory]
    [InlineData(AnswerTiming.FrameStart, 1)]
    // Answers in the middle of frames, at moments drawn from the seed.
    [InlineData(AnswerTiming.MidFrame, 1)]
    [InlineData(AnswerTiming.MidFrame, 2)]
    [InlineData(AnswerTiming.MidFrame, 3)]
    [InlineData(AnswerTiming.MidFrame, 7)]
    public void A_whole_session_of_ads_touches_the_game_only_from_the_main_thread(AnswerTiming timing, int seed)
    {
        using var game = new AdsGame();
        game.Settings.Answers = timing;
        game.Settings.Seed = seed;
        game.Settings.ShownSeconds = 1;
        game.Settings.RewardSeconds = 0.5;
        game.Settings.MediumRectangle.LoadError = "Broken source.";
        game.Settings.Interstitial.FillRate = 0.5;
        var m = game.StartReady();
        Assert.All(game.Ads.Banners, b => Assert.False(b.IsVisible));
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

        Assert.Equal((1, 2), (game.Get("RewardWacthed"), game.Get("GiveReward")));
        Assert.True(game.BannerOf(AdSize.AnchoredAdaptive(AdSize.FullWidth))!.IsVisible);
        // The rectangle failed at start-up and twice more; the last failure left its counter at 0.
        Assert.Equal((3, 0), (m.Bannercounter_2, AdsCallerManager.BannerAdCounter_2));
        Assert.Equal(3, game.LoadsOf(AdFormat.Banner, AdSize.MediumRectangle));
        Assert.Equal(2, callbackThreads.Count);
        Assert.DoesNotContain(game.MainThread, callbackThreads);
        Assert.Contains(game.Store.WriteThreads, w => w.Key == "AdScreenShow");
        game.AssertMainThreadOnly();
        Assert.Equal(0, game.Log.ErrorCount);
        Assert.False(game.Host.ApplicationPaused);
    }
}
