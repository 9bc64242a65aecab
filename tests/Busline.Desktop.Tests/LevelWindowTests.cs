using System.Text.Json;

namespace Busline.Desktop.Tests;

/// <summary>
/// The test route's interface in a real window, in English and in Chinese: the driving HUD, the pause menu, the
/// completion panel after a drive to the final stop and a race's failure panel, each class of them running beside the
/// others. The pictures are kept beside the tests for a look.
/// </summary>
public abstract class LevelWindowRuns : IDisposable
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "level-screenshots");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-level-");

    public void Dispose()
    {
        data.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }

    string File(string name) => Path.Combine(data.FullName, name);

    private protected (PngFacts Png, JsonElement Summary) Run(string name, string language, string[] replay, params string[] args)
    {
        var path = File(name + ".jsonl");
        System.IO.File.WriteAllLines(path, replay);
        Directory.CreateDirectory(Kept);
        var shot = Path.Combine(Kept, $"{name}-{language}.png");
        var (code, stdout, stderr) = GameProcess.Run([.. args, "--replay", path, "--language", language, "--screenshot", shot,
            "--data-dir", File("data-" + name + language), "--summary", "-"]);
        Assert.True(code == 0, stderr);
        var summary = JsonDocument.Parse(stdout).RootElement.Clone();
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        Assert.Equal(language == "zh" ? 1 : 0, summary.GetProperty("stored").GetProperty("Language").GetInt32());
        return (new PngFacts(shot), summary);
    }

    protected static bool White(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;

    protected static bool Text(Raylib_cs.Color c) => c.R > 170 && c.G > 170 && c.B > 170;
}

/// <summary>The driving HUD, the keyboard driver's view, the pause menu and the wheel.</summary>
public class LevelWindowTests : LevelWindowRuns
{
    [WindowFact]
    public void The_driving_hud_in_English() => Hud("en");

    [WindowFact]
    public void The_driving_hud_in_Chinese() => Hud("zh");

    [WindowFact]
    public void The_pause_menu_in_English() => Pause("en");

    [WindowFact]
    public void The_pause_menu_in_Chinese() => Pause("zh");

    [WindowFact]
    public void A_keyboard_driver_sees_the_speed_without_the_pedals()
    {
        var (png, summary) = Run("keys", "en", ["""{"scene":"TestRoute"}""", """{"frame":5,"key":"Up","down":true}"""], "--frames", "70");
        using var _ = png;
        Assert.Equal(0, summary.GetProperty("ui").GetProperty("clippedWidgets").GetInt32());
        // Driven by the arrow key, the bus moves and the on-screen pedals and arrows are gone; speed and gear stay.
        Assert.True(png.Count(1130, 580, 1230, 612, White) < 10, "the accelerator's caption still shows");
        Assert.True(png.Count(975, 565, 1095, 675, c => c.R > 170 && c.G < 80 && c.B < 80) < 50, "the brake pedal still shows");
        var left = png[100, 620];
        Assert.False(left.B > 180 && left.R < 80, $"the left arrow still shows: {left}");
        Assert.True(png.Count(910, 496, 1020, 534, White) > 80, "no speed by the pedals");
    }

    [WindowFact]
    public void The_steering_wheel_has_a_hub_and_a_mark()
    {
        // The pause menu's wheel scheme, then back to the road. The pause's dimmed loading card stays 1 s of real time:
        // at the window's 60 frames a second the picture is taken well after it has gone.
        var (png, _) = Run("wheel", "en",
            ["""{"scene":"TestRoute"}""", """{"frame":30,"click":"PauseButton"}""", """{"frame":40,"click":"Stering_control"}""", """{"frame":50,"click":"ResumeButton"}"""],
            "--frames", "140", "--offline");
        using var _ = png;
        // A light rim round a dark face, a lighter hub at the wheel's middle, and the amber mark at the top inside the rim.
        var rim = png[150, 670];
        Assert.True(rim.R > 120 && Math.Abs(rim.R - rim.B) < 30, $"no light rim: {rim}");
        var face = png[150, 640];
        Assert.True(face.R < 60 && face.G < 60 && face.B < 70, $"no dark face: {face}");
        var hub = png[150, 570];
        Assert.True(hub.R is > 70 and < 120 && hub.B > hub.R, $"no hub: {hub}");
        Assert.True(png.Count(136, 472, 164, 500, c => c.R > 200 && c.G > 140 && c.B < 80) > 150, "no mark at the top of the rim");
    }

    /// <summary>Timer, pause, camera and map buttons, hit icons, the inset map and the pedals over the chase view.</summary>
    void Hud(string language)
    {
        var (png, _) = Run("hud", language, ["""{"scene":"TestRoute"}"""], "--frames", "90");
        using var _ = png;
        // A green countdown on its dark plate at the top, a little under 90 s left.
        Assert.True(png.Count(560, 26, 720, 66, c => c.G > 180 && c.R < 90 && c.B < 90) > 150, "no green timer");
        // Pause, camera and map: blue buttons with their captions at the top left.
        foreach (var x in new[] { 75, 195, 315 })
        {
            var face = png[x - 40, 30];
            Assert.True(face.B > 180 && face.R < 80, $"no blue button at {x}: {face}");
            Assert.True(png.Count(x - 40, 30, x + 40, 60, White) > 30, $"no caption on the button at {x}");
        }
        // The hits left: three red dots after a word that says what they are.
        Assert.True(png.Count(160, 88, 258, 116, c => c.R > 200 && c.G < 80) > 600, "no hit icons");
        Assert.True(png.Count(30, 90, 150, 114, White) > 60, "no label before the hit icons");
        // The speed and the gear on their plate over the brake pedal.
        Assert.True(png.Count(910, 496, 1020, 534, White) > 80, "no speed by the pedals");
        Assert.True(png.Count(1060, 496, 1090, 534, c => c.R > 200 && c.G > 140 && c.B < 90) > 20, "no gear beside the speed");
        Assert.True(png.Count(1010, 30, 1250, 258, c => c.G > c.R + 30 && c.G > c.B + 30) > 15000, "no inset map");
        var gas = png[1180, 540];
        Assert.True(gas.G > 120 && gas.R < 90, $"no accelerator at the bottom right: {gas}");
        Assert.True(png.Count(1130, 580, 1230, 612, White) > 30, "no caption on the accelerator");
        static bool Yellow(Raylib_cs.Color c) => c.R > 180 && c.G > 140 && c.B < 90;
        Assert.True(png.Count(440, 300, 840, 620, Yellow) > 5000, "no bus in the chase view");
    }

    /// <summary>The pause button opens the menu with the stored scheme (buttons) green.</summary>
    void Pause(string language)
    {
        // Offline, so that the pause's interstitial and banners (pictured by the ad window tests) leave the menu in view.
        var (png, summary) = Run("pause", language, ["""{"scene":"TestRoute"}""", """{"frame":60,"click":"PauseButton"}"""], "--frames", "130", "--offline");
        using var _ = png;
        Assert.Contains("paused_TestRoute", summary.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()));
        // The card in the middle with resume (green), restart (blue), skip (orange) and main menu (grey), each captioned.
        var resume = png[500, 224];
        Assert.True(resume.G > 130 && resume.R < 80, $"no resume button: {resume}");
        var restart = png[500, 294];
        Assert.True(restart.B > 180 && restart.R < 80, $"no restart button: {restart}");
        var skip = png[500, 364];
        Assert.True(skip.R > 180 && skip.G is > 90 and < 160 && skip.B < 60, $"no skip button: {skip}");
        foreach (var y in new[] { 224, 294, 364, 434 }) Assert.True(png.Count(560, y - 14, 720, y + 14, Text) > 40, $"no caption at {y}");
        // The stored scheme 0: the buttons button pure green, wheel and tilt white.
        var buttons = png[440, 552];
        Assert.True(buttons.G > 240 && buttons.R < 30 && buttons.B < 30, $"the buttons scheme is not green: {buttons}");
        foreach (var x in new[] { 590, 840 })
        {
            var other = png[x, 552];
            Assert.True(White(other), $"the scheme at {x} is not white: {other}");
        }
        // The world behind is dimmed and the pause button itself is gone.
        var behind = png[75, 30];
        Assert.True(behind.B < 120, $"the pause button still shows: {behind}");
    }
}

/// <summary>The completion panel after a drive to the final stop; a class of its own, so it runs beside the others.</summary>
public class LevelCompletionWindowTests : LevelWindowRuns
{
    [WindowFact]
    public void The_completion_panel_in_English() => Completion("en");

    [WindowFact]
    public void The_completion_panel_in_Chinese() => Completion("zh");

    /// <summary>Driving through the three stops, passengers on and off, brings up the completion panel with the score.</summary>
    void Completion(string language)
    {
        var (png, summary) = Run("complete", language, ["""{"scene":"TestRoute"}""", """{"frame":5,"key":"Up","down":true}"""], "--seconds", "42", "--offline");
        using var _ = png;
        var stored = summary.GetProperty("stored");
        Assert.Equal(500, stored.GetProperty("Score").GetInt32());
        Assert.Equal(2, stored.GetProperty("UnlockedLevels").GetInt32());
        // Title, the run's account with its new best mark, the amber score line, then Next (green) and Main Menu (grey).
        Assert.True(png.Count(460, 134, 820, 190, White) > 150, "no title");
        Assert.True(png.Count(415, 205, 700, 330, White) > 600, "no time, best time, passengers, hits and score lines");
        Assert.True(png.Count(725, 210, 865, 242, c => c.R > 200 && c.G is > 90 and < 160 && c.B < 60) > 1500, "no new best mark");
        var best = summary.GetProperty("stored").GetProperty("BestTimeTestRoute").GetInt32();
        Assert.InRange(best, 3000, 4200);
        Assert.True(png.Count(500, 365, 780, 405, c => c.R > 200 && c.G > 170 && c.B < 90) > 250, "no score line");
        var next = png[500, 469];
        Assert.True(next.G > 130 && next.R < 80, $"no next button: {next}");
        Assert.True(png.Count(560, 455, 720, 483, Text) > 30, "no caption on next");
        var menu = png[500, 539];
        Assert.True(menu.R > 70 && Math.Abs(menu.R - menu.B) < 30, $"no main menu button: {menu}");
        // The driving controls are gone for good: nothing green left where the accelerator was.
        var gas = png[1180, 540];
        Assert.False(gas.G > 120 && gas.R < 90, $"the accelerator still shows: {gas}");
        Assert.True(png.Count(1130, 580, 1230, 612, White) < 10, "the accelerator caption still shows");
    }
}

/// <summary>The failure panel of a race lost standing still; a class of its own, so its long run goes beside the others.</summary>
public class LevelFailureWindowTests : LevelWindowRuns
{
    [WindowFact]
    public void The_failure_panel_says_why()
    {
        // A race level left standing: the rival bus finishes first. 512 MB, so the failure panel comes without an ad.
        var (png, summary) = Run("failed", "en", ["""{"scene":"Career5","device":{"memoryMb":512}}"""], "--seconds", "72", "--offline");
        using var _ = png;
        var level = summary.GetProperty("level");
        Assert.True(level.GetProperty("failurePanel").GetBoolean() && level.GetProperty("aiBusFinished").GetBoolean());
        Assert.True(png.Count(460, 199, 820, 255, White) > 150, "no title");
        // The reason in amber under the title, then Restart (blue), Skip (orange) and Main Menu (grey).
        Assert.True(png.Count(440, 262, 840, 296, c => c.R > 200 && c.G is > 150 and < 215 && c.B < 110) > 150, "no reason under the title");
        var restart = png[500, 344];
        Assert.True(restart.B > 180 && restart.R < 80, $"no restart button: {restart}");
        var skip = png[500, 414];
        Assert.True(skip.R > 180 && skip.G is > 90 and < 160 && skip.B < 60, $"no skip button: {skip}");
        foreach (var y in new[] { 344, 414, 484 }) Assert.True(png.Count(560, y - 14, 720, y + 14, Text) > 40, $"no caption at {y}");
    }
}
