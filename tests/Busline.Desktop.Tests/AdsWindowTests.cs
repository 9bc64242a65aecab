using System.Text.Json;

namespace Busline.Desktop.Tests;

/// <summary>
/// Ads in the game as the player meets them: the continue through a rewarded ad in a timed-out level, and in a real
/// window the banners over the pause menu, an interstitial, the rewarded countdown and the consent form, closed or
/// answered by the mouse. The pictures are kept beside the tests for a look.
/// </summary>
public class AdsWindowTests : IDisposable
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "ads-screenshots");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-ads-");

    public void Dispose() => data.Delete(recursive: true);

    string File(string name) => Path.Combine(data.FullName, name);

    string Replay(string name, params string[] lines)
    {
        var path = File(name + ".jsonl");
        System.IO.File.WriteAllLines(path, lines);
        return path;
    }

    static JsonElement Summary(string stdout)
    {
        var summary = JsonDocument.Parse(stdout).RootElement.Clone();
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        return summary;
    }

    static int Count(JsonElement summary, string block, string format) =>
        summary.GetProperty("ads").GetProperty(block).GetProperty(format).GetInt32();

    [Fact]
    public void A_timed_out_level_continues_through_a_rewarded_ad_and_is_completed_with_its_interstitial()
    {
        // Two stops served, the player stands still short of the last one until the time runs out, takes the continue
        // offer, watches the rewarded ad to its end, then drives on; the level's own ad manager serves both ads.
        var replay = Replay("continue",
            """{"scene":"TestRoute","device":{"memoryMb":4096}}""",
            """{"frame":5,"key":"Up","down":true}""",
            """{"frame":1200,"key":"Up","down":false}""",
            """{"frame":6600,"click":"ContinueTimeButton"}""",
            """{"frame":7000,"key":"Up","down":true}""");
        var (code, stdout, stderr) = GameProcess.RunHere("--headless", "--replay", replay, "--frames", "9000",
            "--data-dir", File("data"), "--summary", "-");
        Assert.True(code == 0, stderr);
        var summary = Summary(stdout);

        var level = summary.GetProperty("level");
        Assert.True(level.GetProperty("missionComplete").GetBoolean());
        Assert.False(level.GetProperty("timeFinished").GetBoolean());
        // Thirty seconds were given, and the clock stood still while the ad was up.
        Assert.InRange(level.GetProperty("timer").GetDouble(), 5, 29);
        Assert.Equal(1, Count(summary, "shows", "rewardedInterstitial"));
        Assert.Equal(1, summary.GetProperty("ads").GetProperty("rewardsGranted").GetInt32());
        Assert.Equal(1, Count(summary, "shows", "interstitial"));
        var stored = summary.GetProperty("stored");
        Assert.Equal(1, stored.GetProperty("RewardWacthed").GetInt32());
        Assert.Equal(0, stored.GetProperty("GiveReward").GetInt32());
        Assert.Equal(0, stored.GetProperty("LvlCompleteAdCallDB").GetInt32());
        Assert.Contains("continuetime_TestRoute", summary.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()));
    }

    /// <summary>
    /// Ads that stay up until closed and a long countdown: a window's frames take as long as the machine makes them,
    /// so nothing here may hang on how much real time a number of frames comes to.
    /// </summary>
    const string Patient = """{"shownSeconds":null,"rewardSeconds":15,"consent":{"answerSeconds":null}}""";

    (PngFacts Png, JsonElement Summary, string Log) Window(string name, string replay, int frames)
    {
        var dir = File("data-" + name);
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(Path.Combine(dir, "ads.json"), Patient);
        Directory.CreateDirectory(Kept);
        var shot = Path.Combine(Kept, name + ".png");
        var (code, stdout, stderr) = GameProcess.Run("--replay", replay, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot, "--data-dir", dir, "--summary", "-");
        Assert.True(code == 0, stderr);
        return (new PngFacts(shot), Summary(stdout), stderr);
    }

    static bool White(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;

    [WindowFact]
    public void Banners_stay_over_the_pause_menu_once_its_interstitial_is_closed_with_the_mouse()
    {
        var replay = Replay("banners",
            """{"scene":"TestRoute"}""",
            // Late enough that the level's own banner hide, 3 s after its start, has long been done.
            """{"frame":240,"click":"PauseButton"}""",
            """{"frame":280,"pointer":[1228,52],"down":true}""",
            """{"frame":282,"pointer":[1228,52],"down":false}""");
        var (png, summary, log) = Window("banners-over-pause", replay, 330);
        using var _ = png;
        Assert.Equal(1, Count(summary, "shows", "interstitial"));
        // The mouse closed it and the game came back, still paused by its own menu.
        Assert.Contains("Application resumed", log);
        Assert.True(summary.GetProperty("level").GetProperty("paused").GetBoolean());
        // The close loaded the next interstitial.
        Assert.Equal(2, Count(summary, "loads", "interstitial"));
        // The top banner across the whole width with its words, the rectangle at the bottom right, the menu between.
        Assert.True(png.Count(140, 10, 1000, 80, White) > 400, "no words on the top banner");
        var top = png[640, 80];
        Assert.True(top.B > 150 && top.R < 120, $"no top banner: {top}");
        var rectangle = png[1272, 640];
        Assert.True(rectangle.R > 150 && rectangle.B < 80, $"no rectangle banner at the bottom right: {rectangle}");
        var resume = png[500, 224];
        Assert.True(resume.G > 130 && resume.R < 80, $"no pause menu under the banners: {resume}");
    }

    [WindowFact]
    public void An_interstitial_covers_the_game_with_its_picture_words_and_close_button()
    {
        var replay = Replay("interstitial", """{"scene":"AdsCheck"}""", """{"frame":60,"click":"ShowInterstitialButton"}""");
        var (png, summary, log) = Window("interstitial", replay, 90);
        using var _ = png;
        // In the window too, the ad sends the game to the background while it is up.
        Assert.Contains("Application paused: in the background", log);
        Assert.Equal(1, Count(summary, "shows", "interstitial"));
        Assert.True(png.Count(60, 494, 700, 560, White) > 800, "no headline");
        Assert.True(png.Count(1210, 34, 1246, 70, White) > 60, "no close cross");
        var action = png[1000, 598];
        Assert.True(action.R > 200 && action.G > 150 && action.B < 100, $"no call to action: {action}");
        // The picture: sky at the top, the road across it, the game's buttons hidden underneath.
        var sky = png[640, 30];
        Assert.True(sky.B > sky.R + 40, $"no sky: {sky}");
        Assert.True(png.Count(0, 360, 1280, 420, c => c.R < 70 && c.G < 70 && c.B < 80) > 20000, "no road");
    }

    [WindowFact]
    public void The_rewarded_ad_counts_down_before_it_can_be_closed()
    {
        var replay = Replay("rewarded", """{"scene":"AdsCheck"}""", """{"frame":60,"click":"ShowRewardedButton"}""");
        var (png, summary, _) = Window("rewarded-countdown", replay, 120);
        using var _ = png;
        Assert.Equal(1, Count(summary, "shows", "rewardedInterstitial"));
        Assert.Equal(0, summary.GetProperty("ads").GetProperty("rewardsGranted").GetInt32());
        Assert.True(png.Count(930, 30, 1160, 62, White) > 150, "no countdown");
        // No close button yet where it will be.
        Assert.True(png.Count(1210, 34, 1246, 70, White) < 10, "a close button during the countdown");
    }

    [WindowFact]
    public void The_consent_form_waits_in_the_window_and_is_answered_with_the_mouse()
    {
        var shown = Replay("consent", """{"scene":"AdsCheck"}""", """{"frame":30,"click":"ConsentButton"}""");
        var (png, _, _) = Window("consent-form", shown, 90);
        using (png)
        {
            Assert.True(png.Count(300, 190, 700, 240, c => c.R < 60 && c.G < 60) > 300, "no title on the form");
            Assert.True(png.Count(300, 260, 980, 380, c => c.R < 120 && c.G < 120) > 2000, "no words on the form");
            var accept = png[680, 492];
            Assert.True(accept.B > 200 && accept.R < 60, $"no accept button: {accept}");
            var decline = png[330, 492];
            Assert.True(White(decline), $"no decline button: {decline}");
        }

        var answered = Replay("declined", """{"scene":"AdsCheck"}""", """{"frame":30,"click":"ConsentButton"}""",
            """{"frame":80,"pointer":[466,492],"down":true}""", """{"frame":82,"pointer":[466,492],"down":false}""");
        var (after, _, _) = Window("consent-declined", answered, 100);
        using (after)
        {
            // The form is gone; the record keeps the answer for the next start.
            Assert.False(White(after[640, 300]), "the form is still up");
        }
        var record = System.IO.File.ReadAllText(Path.Combine(File("data-consent-declined"), "consent.json"));
        Assert.Contains("decline", record);
    }
}
