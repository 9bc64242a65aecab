using System.Text.Json;
using Busline.Desktop.Platform;

namespace Busline.Desktop.Tests;

public class WindowTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-window-");

    public void Dispose() => data.Delete(recursive: true);

    string File(string name) => Path.Combine(data.FullName, name);

    [WindowFact]
    public void The_splash_and_a_level_opened_straight_away_draw_with_one_look()
    {
        static string[] Looks(string stderr) => stderr.Split('\n').Where(l => l.StartsWith("Look: ", StringComparison.Ordinal)).ToArray();
        // Through the splash into the menu, which sets the quality level of its own.
        var (code, _, splash) = GameProcess.Run("--seconds", "5", "--data-dir", File("splash"));
        Assert.True(code == 0, splash);
        Assert.Contains("Scene loaded: MainMenu", splash);
        var (code2, _, level) = GameProcess.Run("--scene", "Level1", "--frames", "30", "--data-dir", File("level"));
        Assert.True(code2 == 0, level);
        // One look chosen at the start and kept through the menu, the same for both starts.
        var look = Assert.Single(Looks(splash));
        Assert.Equal(look, Assert.Single(Looks(level)));
        Assert.Contains("render scale 1,", look);
    }

    [WindowFact]
    public void The_demo_yard_draws_its_lit_scene_sky_both_languages_and_the_button()
    {
        var shot = File("demo.png");
        var (code, stdout, stderr) = GameProcess.Run("--scene", "DemoYard", "--frames", "120", "--screenshot", shot,
            "--data-dir", File("data"), "--summary", "-");
        Assert.True(code == 0, stderr);
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());

        using var png = new PngFacts(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 500, $"only {png.DistinctColours()} colours: the frame is nearly blank");
        var sky = png[20, 150];
        Assert.True(sky.B > sky.R + 30, $"no sky at the top left: {sky}");
        var grass = png[60, 520];
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"no lit ground at the bottom left: {grass}");
        // The world is left-handed: the yellow crate at +X stands right of the road, the red one at -X left of it.
        var yellow = png[918, 405];
        Assert.True(yellow.R > 170 && yellow.G > 130 && yellow.B < 70, $"no yellow crate right of the road: {yellow}");
        var red = png[450, 450];
        Assert.True(red.R > 150 && red.G < 80 && red.B < 80, $"no red crate left of the road: {red}");
        // The inset map camera draws after the main one into the top right: road down its middle, grass beside it.
        var road = png[1132, 340];
        Assert.True(Math.Abs(road.R - road.G) < 20 && Math.Abs(road.R - road.B) < 25 && road.R < 170, $"no road in the map inset: {road}");
        var lawn = png[1030, 370];
        Assert.True(lawn.G > lawn.R + 30, $"no grass in the map inset: {lawn}");
        var button = png[490, 620];
        Assert.True(button.B > 200 && button.R < 80, $"no blue button at the bottom: {button}");
        // White Latin title on the dark bar, amber Chinese line under it, white caption on the button.
        Assert.True(png.Count(450, 28, 830, 66, c => c.R > 200 && c.G > 200 && c.B > 200) > 300, "the English title is missing");
        Assert.True(png.Count(430, 76, 850, 106, c => c.R > 200 && c.G > 130 && c.B < 90) > 300, "the Chinese title is missing");
        Assert.True(png.Count(520, 625, 760, 670, c => c.R > 220 && c.G > 220 && c.B > 220) > 200, "the button caption is missing");

        Assert.DoesNotContain("ALSA lib", stderr);
        if (!RaylibAudio.MightHaveDevice())
            Assert.Single(stderr.Split('\n'), l => l.Contains("No sound device: the game runs silent"));
    }

    [WindowFact]
    public void A_replay_clicks_the_button_by_name_and_by_a_tap_and_its_operation_runs()
    {
        var replay = File("click.jsonl");
        System.IO.File.WriteAllLines(replay,
        [
            """{"scene":"DemoYard","device":{"memoryMb":4096,"language":"en"}}""",
            """{"frame":20,"click":"DemoButton"}""",
            """{"frame":40,"pointer":[640,650],"down":true}""",
            """{"frame":42,"pointer":[640,650],"down":false}""",
            """{"frame":50,"pointer":[100,100],"down":true}""",
            """{"frame":52,"pointer":[100,100],"down":false}""",
            """{"frame":55,"key":"F12","down":true}""",
        ]);
        var shot = File("after.png");
        var (code, _, stderr) = GameProcess.Run("--replay", replay, "--frames", "60", "--screenshot", shot, "--data-dir", File("data"));
        Assert.True(code == 0, stderr);
        var presses = stderr.Split('\n').Where(l => l.StartsWith("Demo button pressed", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "Demo button pressed (1)", "Demo button pressed (2)" }, presses);
        using var png = new PngFacts(shot);
        Assert.True(png.DistinctColours() > 500);
        // F12 keeps a screenshot in the data folder.
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(File("data"), "screenshots"), "busline-*.png"));
        using var _ = new PngFacts(kept);
    }

    [WindowFact]
    public void With_a_sound_device_sources_and_one_shots_play_and_nothing_fails()
    {
        // ALSA's null device: a sound device that plays into nothing, so the sound path runs on any machine.
        var home = Directory.CreateDirectory(File("home"));
        System.IO.File.WriteAllText(Path.Combine(home.FullName, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var replay = File("sound.jsonl");
        System.IO.File.WriteAllLines(replay,
            ["""{"scene":"DemoYard"}""", """{"frame":20,"click":"DemoButton"}""", """{"frame":22,"click":"DemoButton"}"""]);
        var (code, stdout, stderr) = GameProcess.RunWith(new Dictionary<string, string> { ["HOME"] = home.FullName },
            "--replay", replay, "--frames", "120", "--data-dir", File("data"), "--summary", "-");
        Assert.True(code == 0, stderr);
        Assert.DoesNotContain("No sound device", stderr);
        Assert.Contains("Demo button pressed (2)", stderr);
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
    }
}
