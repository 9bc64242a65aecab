using Busline.Engine;
using Busline.Engine.Ui;
using Busline.Game.Frontend;

namespace Busline.Game.Tests.Frontend;

public class TimedHintsTests
{
    [Fact]
    public void The_first_hint_comes_at_2_s_the_options_go_at_3_s_and_the_next_hint_waits_for_its_call()
    {
        using var game = new FrontendGame();
        Tutorial? tutorial = null;
        game.Catalogue.Add("Hints", SceneKind.Test, scene =>
        {
            tutorial = scene.CreateObject("Tutorial").AddComponent<Tutorial>();
            tutorial.Options.Add(scene.CreateObject("Option"));
            for (var i = 0; i < 2; i++)
            {
                var hint = scene.CreateObject("Hint " + i);
                hint.SetActive(false);
                tutorial.hint.Add(hint);
            }
        });
        Assert.True(game.Host.Start("Hints"));
        game.Seconds(1.95);
        Assert.False(tutorial!.hint[0].ActiveSelf);
        game.Seconds(0.1);
        Assert.True(tutorial.hint[0].ActiveSelf);
        Assert.True(tutorial.Options[0].ActiveSelf);
        game.Seconds(1);
        Assert.False(tutorial.Options[0].ActiveSelf);
        game.Seconds(5);
        Assert.False(tutorial.hint[1].ActiveSelf);
        tutorial.showHint();
        Assert.True(tutorial.hint[0].ActiveSelf);
        Assert.True(tutorial.hint[1].ActiveSelf);
        // Past the last hint a call changes nothing.
        tutorial.showHint();
        Assert.Equal(2, tutorial.hintNo);
    }

    [Fact]
    public void A_fresh_menu_shows_the_play_hint_then_the_level_hint_once_play_is_pressed()
    {
        using var game = new FrontendGame();
        game.Menu();
        Assert.True(game.Shown("WelcomeRibbon"));
        game.Seconds(3.1);
        Assert.True(game.Shown("PlayHint"));
        Assert.False(game.Shown("WelcomeRibbon"));
        game.Click("PlayButton");
        Assert.True(game.Shown("LevelHint"));

        game.Set("UnlockedLevels", 2);
        game.Menu();
        Assert.Null(game.Host.Find("PlayHint", includeInactive: true));
    }

    [Fact]
    public void The_countdown_shows_3_for_half_a_second_2_for_a_second_1_for_half_a_second_then_nothing()
    {
        using var game = new FrontendGame();
        Label? label = null;
        game.Catalogue.Add("Countdown", SceneKind.Test, scene =>
        {
            var o = scene.CreateObject("Start Text");
            label = o.AddComponent<Label>();
            o.AddComponent<StartGame>().startText = label;
        });
        Assert.True(game.Host.Start("Countdown"));
        var seen = new Dictionary<string, int>();
        for (var frame = 0; frame < 240; frame++)
        {
            game.Frames(1);
            var shown = label!.Enabled ? label.Text : "";
            seen[shown] = seen.GetValueOrDefault(shown) + 1;
        }
        // Frames of 1/60 s: 30 frames of "3", 60 of "2", 30 of "1", give or take the frame on each edge.
        Assert.InRange(seen["3"], 29, 31);
        Assert.InRange(seen["2"], 59, 61);
        Assert.InRange(seen["1"], 29, 31);
        Assert.Equal(240, seen["3"] + seen["2"] + seen["1"] + seen[""]);
        Assert.True(game.Host.FindObjectOfType<StartGame>()!.timeLeft < -0.9f);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(16.4f, "16")]
    [InlineData(15.4f, "15")]
    [InlineData(40f, "40")]
    public void A_longer_count_shows_its_seconds_too(float seconds, string first)
    {
        using var game = new FrontendGame();
        Label? label = null;
        game.Catalogue.Add("Long Count", SceneKind.Test, scene =>
        {
            var o = scene.CreateObject("Start Text");
            label = o.AddComponent<Label>();
            var count = o.AddComponent<StartGame>();
            count.startText = label;
            count.timeLeft = seconds;
        });
        Assert.True(game.Host.Start("Long Count"));
        game.Frames(1);
        Assert.Equal(first, label!.Text);
        Assert.True(label.Enabled);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(15.4f)]
    public void Once_started_the_count_shows_every_second_it_will_reach_without_making_a_string(float seconds)
    {
        using var game = new FrontendGame();
        StartGame? warm = null, count = null;
        game.Catalogue.Add("Counts", SceneKind.Test, scene =>
        {
            warm = scene.CreateObject("Warm").AddComponent<StartGame>();
            count = scene.CreateObject("Count").AddComponent<StartGame>();
            count.timeLeft = seconds;
        });
        Assert.True(game.Host.Start("Counts"));
        game.Frames(1);
        // The other count runs the same code first, so that nothing but the texts themselves could be made below.
        for (var s = seconds; s > -0.5f; s -= 0.25f) warm!.Shown(s);
        var texts = new string[(int)MathF.Round(seconds, MidpointRounding.AwayFromZero) + 1];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 0; s < texts.Length; s++) texts[s] = count!.Shown(s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Enumerable.Range(0, texts.Length).Select(s => s.ToString(System.Globalization.CultureInfo.InvariantCulture)), texts);
    }

    [Theory]
    [InlineData(2.5f, "3")]
    [InlineData(2.49f, "2")]
    [InlineData(1.5f, "2")]
    [InlineData(1.49f, "1")]
    [InlineData(0.5f, "1")]
    public void The_countdown_rounds_halves_away_from_zero(float seconds, string text) => Assert.Equal(text, StartGame.Rounded(seconds));
}
