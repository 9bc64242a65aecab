/*
 * Checks what a level has done once its set-up has run, and what the calls it schedules do
 * afterwards. Each test builds its own LevelGame, which holds stored values, the scene, a log and
 * a clock moved by Frames and Seconds. Start returns a level that is already set up. Load returns
 * one whose set-up is still to come, so a test can change its fields, stored values or objects
 * first and then run the set-up with Frames(1). Changes made after that frame come too late to
 * steer the set-up.
 */
using Busline.Engine;
using Busline.Engine.Cameras;
using Busline.Engine.Minimap;
using Busline.Engine.Sdk;
using Busline.Engine.Ui;
using Busline.Game.Ads;
using Busline.Game.Level;

namespace Busline.Game.Tests.Level;

public class LevelSetupTests
{
    [Fact]
    public void Set_up_clears_the_requests_hides_the_later_marks_and_drives_bus_entry_1_whatever_the_showroom_choice()
    {
        using var game = new LevelGame();
        // The values are stored before Start and differ from the results expected below, so a
        // set-up that left them alone would fail. Current_Bus is 2 here, yet the level must end on
        // entry 1.
        game.Set("GiveReward", 2);
        game.Set("NextS", 1);
        game.Set("Current_Bus", 2);
        game.Set("SoundControls", 1);
        var level = game.Start();

        Assert.Equal((0, 0), (game.Get("GiveReward"), game.Get("NextS")));
        Assert.Equal(["start_TestRoute"], game.Events);
        Assert.True(level.bussmarks[0].ActiveSelf);
        Assert.True(level.bussmarks[0].GetComponent<MinimapItem>()!.Visible);
        for (var i = 1; i < level.bussmarks.Count; i++)
        {
            Assert.False(level.bussmarks[i].ActiveSelf);
            Assert.False(level.bussmarks[i].GetComponent<MinimapItem>()!.Visible);
        }
        Assert.Equal(1, level.Current_bus);
        Assert.Same(level.School_Buses[1], level.bus);
        Assert.Same(level.bus!.Transform, level.MainCamera!.GetComponent<ChaseCamera>()!.Target);
        Assert.False(level.School_Buses[0].ActiveSelf);
        // Follows from the SoundControls value of 1 stored before Start.
        Assert.False(level.soundObject!.ActiveSelf);
        Assert.NotNull(level.Controls);
        Assert.NotNull(level.timepanel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Language_1_swaps_every_text_pair_and_0_leaves_the_english_texts(int language)
    {
        using var game = new LevelGame();
        var level = game.Load();
        game.Set("Language", language);
        game.Frames(1);
        // Guards the loop below, which would pass without checking anything if the text lists were
        // empty.
        Assert.True(level.English.Count > 20);
        for (var j = 0; j < level.English.Count; j++)
        {
            // The pair is exclusive: with language 1 the English object is off and its partner at
            // the same index is on, and with 0 the reverse. Both lists must therefore keep the
            // same order and length.
            Assert.Equal(language == 0, level.English[j].ActiveSelf);
            Assert.Equal(language == 1, level.Chineese[j].ActiveSelf);
        }
        // The set-up went on past the swap.
        Assert.NotNull(level.timepanel);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Theory]
    [InlineData(512, false)]
    [InlineData(513, true)]
    public void Only_a_device_above_512_MB_links_the_ad_manager_and_hides_its_banners(int memory, bool linked)
    {
        // The two cases sit on either side of the limit: 512 MB is still too small and 513 MB is
        // enough, so the comparison is strictly greater than 512.
        using var game = new LevelGame(memory, withAds: true);
        var level = game.Load();
        var manager = AdsCallerManager.Instance!;
        var banners = ((LocalAdsService)game.Host.Sdk.Ads).Banners;
        void ShowBoth()
        {
            manager.ShowBanner();
            manager.ShowBanner_2();
        }
        ShowBoth();
        // Both banners are up before the set-up frame, so a banner found hidden after it was
        // hidden by the set-up.
        Assert.Equal(2, banners.Count(b => b.IsVisible));
        game.Frames(1);
        Assert.Equal(linked, level.AdsScript != null);
        // The link runs both ways: the level holds the manager in AdsScript and the manager holds
        // the level in MGobj. On the small device both stay null.
        Assert.Equal(linked ? level : null, manager.MGobj);
        Assert.All(banners, b => Assert.Equal(!linked, b.IsVisible));

        // Shown again meanwhile, they are hidden again once the level has settled, 3 s after its set-up.
        ShowBoth();
        // The two waits bracket the delayed hide: at 2.9 s both banners are still up, and at 3.1 s
        // they are gone on the linked device only.
        game.Seconds(2.9);
        Assert.All(banners, b => Assert.True(b.IsVisible));
        game.Seconds(0.2);
        Assert.All(banners, b => Assert.Equal(!linked, b.IsVisible));
    }

    [Fact]
    public void A_fuel_level_without_a_time_panel_still_sets_up_with_the_gauge_full()
    {
        using var game = new LevelGame();
        var level = game.Load();
        level.Usefuel = true;
        // With the name changed before the set-up frame, the set-up finds no time panel and
        // level.timepanel stays null. The fuel branch must get through without it and log no
        // error.
        game.Find("TimePanel").Name = "Clock";
        game.Frames(1);
        Assert.Null(level.timepanel);
        Assert.True(level.FuelPanel!.ActiveSelf);
        Assert.Equal(1f, level.FuelPanel.GetComponent<Image>()!.FillAmount);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void A_race_counts_down_3_2_1_GO_with_both_buses_held_and_releases_them_at_GO()
    {
        using var game = new LevelGame();
        var level = game.Load();
        // The count text, the race flag and the rival bus must all be in place before the set-up
        // frame, because that frame already writes "3" and holds both buses.
        var counter = game.Host.ActiveScene.CreateObject("StartCount");
        counter.AddComponent<RectTransform>();
        level.StartCountText = counter.AddComponent<Label>();
        level.AiMode = true;
        level.AiBuss = game.Find("Spare Bus");
        level.AiBuss.SetActive(true);
        game.Frames(1);

        Assert.Equal("3", level.StartCountText.Text);
        Assert.True(game.Body.IsKinematic);
        Assert.True(level.AiBuss.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(Physics.GetIgnoreLayerCollision(14, 13));
        // The start event waits for GO in a race, whereas an ordinary level has sent it by the end
        // of its set-up.
        Assert.Empty(game.Events);
        game.Seconds(1);
        Assert.Equal("2", level.StartCountText.Text);
        game.Seconds(1);
        Assert.Equal("1", level.StartCountText.Text);
        // The extra 0.02 s carries the clock just past the third second, so the check does not
        // depend on which side of the boundary a frame falls.
        game.Seconds(1.02);
        Assert.Equal("GO", level.StartCountText.Text);
        Assert.False(game.Body.IsKinematic);
        Assert.False(level.AiBuss.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(["start_TestRoute"], game.Events);
        game.Seconds(1);
        Assert.False(level.StartCountText.Enabled);
    }

    [Fact]
    public void Leaving_the_level_cancels_its_delayed_calls()
    {
        using var game = new LevelGame();
        var level = game.Load();
        // Set before the set-up frame, this flag schedules the objective panel for 6 s later,
        // which gives the test a pending call to cancel.
        level.Objectstate = true;
        game.Frames(1);
        level.LoadScene("MainMenu");
        game.Frames(1);
        // Seven seconds run past the 6 s at which the panel would have opened. The old level's
        // panel is still readable through the reference and must have stayed off.
        game.Seconds(7);
        Assert.False(level.ObjectivePanel!.ActiveSelf);
        Assert.Equal("MainMenu", Scenes.ActiveName);
    }
}
