/*
 * Brings levels to a pause, a completion or a failure and checks what the panels show, which
 * buttons work and what is stored. Most endings are forced by setting a flag, a timer or a panel
 * on the running level. A few frames must then run before the checks, because the level reacts to
 * such changes in its own updates. Best times are stored under a prefix plus the scene name, in
 * hundredths of a second, and outlast a restart within the same game.
 */
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Level;

namespace Busline.Game.Tests.Level;

/// <summary>What the pause, completion and failure panels tell and offer the player.</summary>
public class LevelPanelTests
{
    static string Details(LevelGame game) => game.Find("CompletionDetails").GetComponent<Label>()!.Text;

    /// <summary>
    /// Ends the run after the given game time. The clock has already counted the frames run since
    /// the level began, so the recorded time comes out slightly above afterSeconds.
    /// </summary>
    static void Complete(LevelGame game, float afterSeconds)
    {
        game.Seconds(afterSeconds);
        game.Level.MissionComplete = true;
        game.Frames(3);
    }

    [Fact]
    public void Nothing_of_the_HUD_or_the_route_messages_paints_over_the_pause_menu()
    {
        using var game = new LevelGame();
        var level = game.Start();
        // The message panel and a long route message are turned on first, so that there is
        // something which could cover the menu.
        level.Forward_msgPanel!.SetActive(true);
        level.gamescript!.message!.Text = "Road Blocked ..  Use Alternate Route.";
        level.pauseButton();
        game.Frames(2);
        var ui = game.Host.Ui;
        // Brings the screen rectangles and the draw list up to date before they are compared.
        ui.Layout();
        var list = ui.DrawList;
        var box = level.pausemenuPanel!.FindChild("Box")!.GetComponent<Image>()!;
        // The list is in painting order, so whatever comes after the menu's box is painted over
        // it. Staying at -1 would mean the box is not drawn at all, which the assertion below
        // rules out.
        var at = -1;
        for (var i = 0; i < list.Count; i++)
            if (list[i] == box) at = i;
        Assert.True(at >= 0);
        for (var i = at + 1; i < list.Count; i++)
        {
            var o = list[i].SceneObject;
            var inMenu = false;
            // Climbs through the parents, so that parts nested at any depth in the pause panel
            // count as its own.
            for (var p = o; p != null; p = p.Parent) inMenu |= p == level.pausemenuPanel;
            var r = list[i].ScreenRect;
            // Strict comparisons: rectangles that only touch do not overlap. With a box from 100
            // to 300, an element starting at 300 fails 300 < 300 and is let through.
            var overlaps = r.X < box.ScreenRect.X + box.ScreenRect.Width && box.ScreenRect.X < r.X + r.Width &&
                           r.Y < box.ScreenRect.Y + box.ScreenRect.Height && box.ScreenRect.Y < r.Y + r.Height;
            Assert.False(overlaps && !inMenu, $"{o.Name} paints over the pause menu");
        }
    }

    [Fact]
    public void The_black_panel_starts_black_each_time_it_is_shown_clears_over_1_2_seconds_and_goes()
    {
        using var game = new LevelGame();
        var level = game.Start();
        var black = level.Blackpanel!;
        var image = black.GetComponent<Image>()!;
        black.SetActive(true);
        // No frame has run since the panel was shown, so showing it must itself set the colour.
        Assert.Equal(Color.Black, image.Color);
        // The fade is linear: 0.6 of 1.2 s leaves half the alpha. The next two steps stand at 1.15
        // s, still up, and 1.25 s, gone.
        game.Seconds(0.6);
        Assert.Equal(0.5f, image.Color.A, 0.05f);
        game.Seconds(0.55);
        Assert.True(black.ActiveSelf, "gone before 1.2 s");
        game.Seconds(0.1);
        Assert.False(black.ActiveSelf, "still up after 1.2 s");
        black.SetActive(true);
        // The fade before left the image nearly clear, so full alpha here proves the reset on the
        // second showing.
        Assert.Equal(1f, image.Color.A);
    }

    /// <summary>
    /// Three runs in one game, of about 3, 5 and 1 seconds: the first sets the best time, the
    /// second leaves it and the third beats it.
    /// </summary>
    [Fact]
    public void The_completion_panel_gives_the_runs_time_passengers_hits_and_score_and_keeps_the_best_time()
    {
        using var game = new LevelGame();
        game.Start();
        game.Bus.TrafficHits = 2;
        Complete(game, 3);
        var first = game.Get(StoredKeys.BestTimePrefix + TestRoute.Name);
        // Hundredths of a second: 3 s is 300, and the margin of 10 takes in the frames run around
        // the wait.
        Assert.InRange(first, 300, 310);
        var text = Details(game);
        Assert.Contains("Time  " + CompletionDetails.Clock(first), text);
        Assert.Contains("Best time  " + CompletionDetails.Clock(first), text);
        Assert.Contains("Hits  2", text);
        Assert.Contains("Score  +500", text);
        Assert.Contains("Passengers  " + game.Bus.PassengersCarried, text);
        Assert.True(game.Shown("NewBestTime"), "a first finish is a best");
        // The clock stops with the level: the panel's time does not run on behind it.
        game.Seconds(1);
        Assert.Equal(first, game.Get(StoredKeys.BestTimePrefix + TestRoute.Name));

        // A slower run keeps the stored best and says so without the mark; a faster one replaces it.
        game.Level.Restart();
        // The restart needs frames to take effect. Complete then reads game.Level afresh and so
        // ends the new run.
        game.Frames(2);
        Complete(game, 5);
        Assert.Equal(first, game.Get(StoredKeys.BestTimePrefix + TestRoute.Name));
        Assert.False(game.Shown("NewBestTime"));
        Assert.Contains("Best time  " + CompletionDetails.Clock(first), Details(game));

        game.Level.Restart();
        game.Frames(2);
        Complete(game, 1);
        Assert.True(game.Get(StoredKeys.BestTimePrefix + TestRoute.Name) < first);
        Assert.True(game.Shown("NewBestTime"));
    }

    /// <summary>
    /// A stored 0 stands for no time yet; taken as a real time, no run could beat it. The rows
    /// around 300 place the edge at one hundredth on either side of a tie.
    /// </summary>
    [Theory]
    // best stored before (hundredths), a new best, best shown and stored after a run of exactly 3 s
    [InlineData(0, true, 300)]
    [InlineData(301, true, 300)]
    [InlineData(300, false, 300)]
    [InlineData(299, false, 299)]
    public void Only_a_run_faster_than_the_stored_best_replaces_it_and_a_tie_does_not(int before, bool newBest, int after)
    {
        using var game = new LevelGame();
        game.Set(StoredKeys.BestTimePrefix + TestRoute.Name, before);
        game.Start();
        game.Seconds(1);
        // The clock is set right before the completion flag, with no frame between, so the run
        // comes out at exactly 300 hundredths.
        game.Level.LevelTime = 3f;
        game.Level.MissionComplete = true;
        game.Frames(3);
        Assert.Equal(newBest, game.Shown("NewBestTime"));
        Assert.Equal(after, game.Get(StoredKeys.BestTimePrefix + TestRoute.Name));
        // The run's own time is shown as it was, even when the best below it is an older, faster
        // one.
        Assert.Contains("Time  00:03.00\nBest time  " + CompletionDetails.Clock(after), Details(game));
    }

    [Fact]
    public void Passengers_carried_count_those_aboard_at_the_start_and_every_boarding()
    {
        using var game = new LevelGame();
        game.Start();
        var bus = game.Bus;
        // Counted before any stop is reached, so these are the passengers the bus sets out with.
        var aboard = bus.passengers.Count(p => p.ActiveSelf);
        Assert.Equal(aboard, bus.PassengersCarried);
        // The test route's first stop boards its passengers; each one through the door is carried.
        for (var i = 0; i < 6000 && bus.CurrentBusstopno == 0; i++)
        {
            // The bus is put back on the first stop's mark before each frame, so that it cannot
            // roll off, until the stop number leaves 0. The limit of 6000 frames ends the loop if
            // that never happens.
            game.Level.bus!.Transform.Position = game.Level.bussmarks[0].Transform.Position;
            game.Frames(1);
        }
        // Leaves time for passengers to come through the door, as the count grows with each
        // boarding.
        game.Seconds(12);
        Assert.True(bus.PassengersCarried > aboard, $"carried {bus.PassengersCarried}, aboard at the start {aboard}");
    }

    /// <summary>
    /// Each cause is reached by its own way in: the level's timer, two methods of the bus, and the
    /// button that declines more hits on the crash panel.
    /// </summary>
    [Theory]
    [InlineData("time out", "The time ran out")]
    [InlineData("crash", "The bus crashed")]
    [InlineData("map edge", "The bus left the map")]
    [InlineData("no more hits", "Too many hits")]
    public void The_failure_panel_says_why_the_level_failed(string cause, string why)
    {
        // 512 MB: a time-out goes straight to the failure panel, without the offer.
        using var game = new LevelGame(memoryMb: 512);
        game.Start();
        switch (cause)
        {
            // So little time is left that it runs out within the four frames below.
            case "time out": game.Level.timer = 0.01f; break;
            case "crash": game.Bus.MissionFailCrashed(); break;
            case "map edge": game.Bus.MissionFail(); break;
            default:
                game.Level.BusCrashedPanel!.SetActive(true);
                // The panel gets a frame to come up before its button is clicked.
                game.Frames(1);
                Assert.True(game.Host.Ui.Click("NoHitsButton"));
                break;
        }
        game.Frames(4);
        Assert.True(game.Shown("MissonFailedPanel"));
        var shown = new List<Label>();
        game.Find("MissonFailedPanel").GetComponentsInChildren(shown);
        Assert.Contains(why, shown.Select(l => l.Text));
        // No other known reason may be on the panel beside the right one. Empty texts are left out
        // of the comparison, since any blank label would match them.
        Assert.DoesNotContain(shown, l => l.Text != why && Array.Exists(FailureReasonView.Texts, t => t.En == l.Text && t.En.Length > 0));
    }

    [Fact]
    public void Skip_in_the_pause_menu_opens_the_next_career_level_on_a_1024_MB_device()
    {
        using var game = new LevelGame(memoryMb: 1024);
        game.Start("Career1");
        game.Level.pauseButton();
        game.Frames(2);
        Assert.True(game.Host.Ui.Click("SkipButton"));
        game.Frames(2);
        Assert.Equal(1, game.Get("UnlockedTowLevels"));
        // As Next does, the skip leads back to the level selection, where the next career level is open now.
        Assert.Equal("MainMenu", game.Host.ActiveScene.Name);
        var menu = game.Host.FindObjectOfType<Busline.Game.Frontend.MainMenuScript>()!;
        Assert.True(menu.LevelSelectionPanel!.ActiveSelf);
        // Both sides of the edge are checked: the skip opens this level and leaves the one after
        // it closed.
        Assert.True(menu.LevelButtons1[2].GetComponent<Button>()!.Interactable);
        Assert.False(menu.LevelButtons1[3].GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_failure_panel_offers_the_skip_and_a_level_with_nothing_to_grant_leaves_it_disabled()
    {
        using var game = new LevelGame(memoryMb: 512);
        game.Start("Parking1");
        // The panel is shown directly, without a failure, as only its skip button matters here.
        game.Level.MissonFailedPanel!.SetActive(true);
        game.Frames(2);
        var skip = game.Find("FailedSkipButton").GetComponent<Button>()!;
        Assert.True(skip.IsActiveAndEnabled);
        Assert.False(skip.Interactable);
        // Click returns false for a button that is not interactable, and the scene must stay as it
        // was.
        Assert.False(game.Host.Ui.Click("FailedSkipButton"));
        Assert.Equal("Parking1", game.Host.ActiveScene.Name);
    }
}
