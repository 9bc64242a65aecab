using System.Text.Json;

namespace Busline.Desktop.Tests;

/// <summary>
/// The test route's interface in a real window, in English and in Chinese: the driving HUD, the pause menu and the
/// completion panel after a drive to the final stop. The pictures are kept beside the tests for a look.
/// </summary>
public class LevelWindowTests : IDisposable
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "level-screenshots");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-level-");

    public void Dispose() => data.Delete(recursive: true);

    string File(string name) => Path.Combine(data.FullName, name);

    (PngFacts Png, JsonElement Summary) Run(string name, string language, string[] replay, params string[] args)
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

    static bool White(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;

    static bool Text(Raylib_cs.Color c) => c.R > 170 && c.G > 170 && c.B > 170;

    [WindowFact]
    public void The_driving_hud_in_English() => Hud("en");

    [WindowFact]
    public void The_driving_hud_in_Chinese() => Hud("zh");

    [WindowFact]
    public void The_pause_menu_in_English() => Pause("en");

    [WindowFact]
    public void The_pause_menu_in_Chinese() => Pause("zh");

    [WindowFact]
    public void The_completion_panel_in_English() => Completion("en");

    [WindowFact]
    public void The_completion_panel_in_Chinese() => Completion("zh");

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
        Assert.True(png.Count(24, 86, 118, 110, c => c.R > 200 && c.G < 80) > 600, "no hit icons");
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
        // The card in the middle with resume (green), restart (blue) and main menu (grey), each captioned.
        var resume = png[500, 259];
        Assert.True(resume.G > 130 && resume.R < 80, $"no resume button: {resume}");
        var restart = png[500, 329];
        Assert.True(restart.B > 180 && restart.R < 80, $"no restart button: {restart}");
        foreach (var y in new[] { 259, 329, 399 }) Assert.True(png.Count(560, y - 14, 720, y + 14, Text) > 40, $"no caption at {y}");
        // The stored scheme 0: the buttons button pure green, wheel and tilt white.
        var buttons = png[440, 517];
        Assert.True(buttons.G > 240 && buttons.R < 30 && buttons.B < 30, $"the buttons scheme is not green: {buttons}");
        foreach (var x in new[] { 590, 840 })
        {
            var other = png[x, 517];
            Assert.True(White(other), $"the scheme at {x} is not white: {other}");
        }
        // The world behind is dimmed and the pause button itself is gone.
        var behind = png[75, 30];
        Assert.True(behind.B < 120, $"the pause button still shows: {behind}");
    }

    /// <summary>Driving through the three stops, passengers on and off, brings up the completion panel with the score.</summary>
    void Completion(string language)
    {
        var (png, summary) = Run("complete", language, ["""{"scene":"TestRoute"}""", """{"frame":5,"key":"Up","down":true}"""], "--seconds", "42", "--offline");
        using var _ = png;
        var stored = summary.GetProperty("stored");
        Assert.Equal(500, stored.GetProperty("Score").GetInt32());
        Assert.Equal(2, stored.GetProperty("UnlockedLevels").GetInt32());
        // Title, the amber score line, then Next (green) and Main Menu (grey) with captions.
        Assert.True(png.Count(460, 212, 820, 262, White) > 150, "no title");
        Assert.True(png.Count(500, 300, 780, 340, c => c.R > 200 && c.G > 170 && c.B < 90) > 250, "no score line");
        var next = png[500, 404];
        Assert.True(next.G > 130 && next.R < 80, $"no next button: {next}");
        Assert.True(png.Count(560, 390, 720, 418, Text) > 30, "no caption on next");
        var menu = png[500, 474];
        Assert.True(menu.R > 70 && Math.Abs(menu.R - menu.B) < 30, $"no main menu button: {menu}");
        // The driving controls are gone for good: nothing green left where the accelerator was.
        var gas = png[1180, 540];
        Assert.False(gas.G > 120 && gas.R < 90, $"the accelerator still shows: {gas}");
        Assert.True(png.Count(1130, 580, 1230, 612, White) < 10, "the accelerator caption still shows");
    }
}
