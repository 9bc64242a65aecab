/*
 * Checks how a reward travels from the ad to the level when a player continues after a failure.
 * Asking to continue records the pending kind in RewardCounter, 1 for time and 2 for hits. An
 * earned ad is signalled by the stored value "GiveReward" being 2, and the level reads that in a
 * later frame, grants the pending kind and clears both. The tests either play an ad through the
 * local ad service or write "GiveReward" themselves.
 */
using Busline.Engine;
using Busline.Engine.Sdk;
using Busline.Game.Level;

namespace Busline.Game.Tests.Level;

public class RewardHandOverTests
{
    /// <summary>A time-out on the ad manager's device, the offer up.</summary>
    static InGameManagerScript TimedOut(LevelGame game)
    {
        var level = game.Load();
        game.Frames(1);
        // Set after the set-up frame, so little time is left that the following three frames use
        // it up and bring the time-out on.
        level.timer = 0.01f;
        game.Frames(3);
        Assert.True(game.Shown("TimeFinishedPanel"));
        return level;
    }

    [Fact]
    public void A_watched_rewarded_ad_gives_30_seconds_and_the_player_drives_on_without_another_press()
    {
        using var game = new LevelGame(withAds: true);
        // The ad stays up for 6 s and earns its reward at 3 s, so it runs well past the point
        // where the reward is due.
        game.AdSettings.ShownSeconds = 6;
        game.AdSettings.RewardSeconds = 3;
        var level = TimedOut(game);
        Assert.NotNull(level.AdsScript);

        Assert.True(game.Find("ContinueTimeButton").GetComponent<Busline.Engine.Ui.Button>()!.Press());
        Assert.Equal(1, level.RewardCounter);
        Assert.Contains("continuetime_TestRoute", game.Events);
        // Stops as soon as the offer closes. The limit of 600 frames makes a lost reward fail the
        // checks below instead of looping for ever.
        for (var i = 0; i < 600 && game.Shown("TimeFinishedPanel"); i++) game.Frames(1);

        Assert.False(game.Shown("TimeFinishedPanel"));
        Assert.Equal(0, game.Get("GiveReward"));
        Assert.Equal(0, level.RewardCounter);
        Assert.False(level.MissionFailed);
        Assert.False(level.TimeFinished);
        // The range leaves up to a second for the frames that run between the grant and this
        // check.
        Assert.InRange(level.timer, 29f, 30f);
        Assert.False(game.Body.IsKinematic);
        Assert.True(level.ButtonPause!.ActiveSelf);
        Assert.True(game.DrivingControlsVisible);
        // Returning to the application afterwards must not leave the game stopped: the time scale
        // is still 1 two frames later.
        game.Host.SetApplicationPaused(false);
        game.Frames(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_grants_nothing_and_leaves_the_offer_up()
    {
        using var game = new LevelGame(withAds: true);
        // With no shown time set, the ad waits to be closed by hand, which happens after 1 s.
        game.AdSettings.ShownSeconds = null;
        var level = TimedOut(game);
        level.ContinueTime();
        game.Seconds(1);
        ((LocalAdsService)game.Host.Sdk.Ads).Screen.Close();
        // Waits beyond the moment the reward would have been due, so a grant that arrived late
        // despite the early close would be caught.
        game.Seconds(game.AdSettings.RewardSeconds + 1);

        Assert.True(game.Shown("TimeFinishedPanel"));
        Assert.True(level.MissionFailed);
        // The continue is still recorded as pending, since only a grant takes it back to 0.
        Assert.Equal(1, level.RewardCounter);
        Assert.True(level.timer < 0);
    }

    [Theory]
    // hits left at the failure, icons shown after the reward (of 3)
    [InlineData(3, 3)]
    [InlineData(1, 2)]
    [InlineData(0, 1)]
    public void Reward_for_hits_adds_two_and_shows_the_hit_icons_below_the_new_count_again(int left, int icons)
    {
        using var game = new LevelGame();
        var level = game.Start();
        var bus = game.Bus;
        Assert.Equal(3, bus.TotalHits);
        bus.TotalHits = left;
        // All icons are hidden first, so the ones visible at the end were shown by the reward.
        foreach (var hit in bus.hits) hit.SetActive(false);
        level.MissionFailed = true;
        game.Frames(1);
        level.ContinueHits();
        Assert.Equal(2, level.RewardCounter);
        Assert.Contains("continuehits_TestRoute", game.Events);

        // Stands in for a watched ad, as this game runs without the ad service.
        game.Set("GiveReward", 2);
        game.Frames(1);
        Assert.Equal(left + 2, bus.TotalHits);
        // An icon comes back when its index plus one is below the new count. One hit left becomes
        // 3 and shows icons 0 and 1, none left becomes 2 and shows icon 0, and three left becomes
        // 5 and shows all three without running past the list.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < icons), bus.hits.Select(h => h.ActiveSelf));
        Assert.Equal((0, 0), (level.RewardCounter, game.Get("GiveReward")));
        Assert.False(game.Shown("MissonFailedPanel"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    // "GiveReward", pending reward: a stale or foreign value is cleared and grants nothing
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    public void Only_an_earned_reward_with_a_continue_pending_is_granted(int given, int pending)
    {
        using var game = new LevelGame();
        var level = game.Start();
        level.timer = 10;
        // The first case has an earned reward but nothing pending. The other two have a continue
        // pending but a value other than 2. Each lacks one half of the condition.
        level.RewardCounter = pending;
        game.Set("GiveReward", given);
        game.Frames(1);
        Assert.Equal(0, game.Get("GiveReward"));
        Assert.Equal(pending, level.RewardCounter);
        // The timer has only run down from 10, so no 30 seconds were added, and the pending kind
        // above is left as it was.
        Assert.True(level.timer < 10);
        Assert.False(level.timeShowed);
    }

    [Fact]
    public void Without_an_ad_manager_a_continue_records_the_pending_reward_and_shows_no_ad()
    {
        // Ads are available, but 512 MB is not above the limit, so the level does not link the
        // manager.
        using var game = new LevelGame(512, withAds: true);
        var level = TimedOutOnSmallDevice(game);
        Assert.Null(level.AdsScript);
        level.ContinueTime();
        game.Frames(30);
        Assert.Equal(1, level.RewardCounter);
        Assert.Null(((LocalAdsService)game.Host.Sdk.Ads).Screen.Current);
    }

    /// <summary>
    /// Runs the time out just as TimedOut does, but expects the plain failure panel, because
    /// without a linked ad manager the continue offer does not come up.
    /// </summary>
    static InGameManagerScript TimedOutOnSmallDevice(LevelGame game)
    {
        var level = game.Load();
        game.Frames(1);
        level.timer = 0.01f;
        game.Frames(3);
        Assert.True(game.Shown("MissonFailedPanel"));
        return level;
    }
}
