using System.Text.Json;

namespace Busline.Desktop.Tests;

/// <summary>
/// The front end in a real window, in English and in Chinese: one run per language walks from the splash through the
/// menu into the level selection, the showroom and the settings, pressing F12 at each for a picture. The pictures
/// are kept beside the tests for a look.
/// </summary>
public class FrontendWindowTests : IDisposable
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "frontend-screenshots");
    static readonly string[] Screens = ["splash", "menu", "levels", "showroom", "settings"];
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-frontend-window-");

    public void Dispose() => data.Delete(recursive: true);

    [WindowFact]
    public void The_front_end_in_English() => Walk("en");

    [WindowFact]
    public void The_front_end_in_Chinese() => Walk("zh");

    static bool White(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;

    static bool Amber(Raylib_cs.Color c) => c.R > 200 && c.G > 140 && c.B < 80;

    void Walk(string language)
    {
        var replay = Path.Combine(data.FullName, "walk.jsonl");
        var events = new List<(int Frame, string Line)>
        {
            (280, "\"click\":\"PrivacyAccept\""),
            (330, "\"click\":\"PlayButton\""),
            (370, "\"click\":\"ChangeBus\""),
            (372, "\"click\":\"PassengerTab\""),
            (374, "\"click\":\"Bus_NextBtn\""),
            (410, "\"click\":\"ShowroomBack\""),
            (412, "\"click\":\"LevelBack\""),
            (414, "\"click\":\"SettingsButton\""),
        };
        // A picture of each screen, a little after it came up. The clock is the real one: a slow first frame (the font
        // learning its Chinese glyphs) shortens the splash in frames, so its picture is taken early.
        foreach (var frame in new[] { 40, 320, 360, 400, 450 })
        {
            events.Add((frame, "\"key\":\"F12\",\"down\":true"));
            events.Add((frame + 2, "\"key\":\"F12\",\"down\":false"));
        }
        var header = "{\"scene\":\"Splash\",\"device\":{\"memoryMb\":4096,\"language\":\"" + language + "\"}}";
        File.WriteAllLines(replay, [header, .. events.OrderBy(e => e.Frame).Select(e => "{\"frame\":" + e.Frame + "," + e.Line + "}")]);
        var dataDir = Path.Combine(data.FullName, "data");
        // No consent form and, offline, no interstitial: they would cover the screens pictured here, and the ads' own
        // window tests picture them.
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "ads.json"), """{"consent":{"requirement":"never"}}""");
        var (code, stdout, stderr) = GameProcess.Run("--replay", replay, "--frames", "470", "--data-dir", dataDir, "--offline", "--summary", "-");
        Assert.True(code == 0, stderr);
        var summary = JsonDocument.Parse(stdout).RootElement;
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        Assert.Equal(language == "zh" ? 1 : 0, summary.GetProperty("stored").GetProperty("Language").GetInt32());
        Assert.DoesNotContain("found no active", stderr);

        var shots = Directory.GetFiles(Path.Combine(dataDir, "screenshots"), "busline-*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Screens.Length, shots.Length);
        Directory.CreateDirectory(Kept);
        for (var i = 0; i < shots.Length; i++) File.Copy(shots[i], Path.Combine(Kept, $"{Screens[i]}-{language}.png"), overwrite: true);

        using (var splash = new PngFacts(shots[0]))
        {
            Assert.True(splash.Count(440, 350, 840, 440, Amber) > 3000, "no title on the splash");
            Assert.True(splash.Count(500, 160, 780, 280, Amber) > 10000, "no bus in the logo");
            Assert.True(splash.Count(380, 636, 900, 650, Amber) > 300, "no loading bar");
        }
        using (var menu = new PngFacts(shots[1]))
        {
            var play = menu[100, 258];
            Assert.True(play.G > 130 && play.R < 80, $"no play button: {play}");
            foreach (var y in new[] { 258, 358, 450, 542 }) Assert.True(menu.Count(140, y - 16, 360, y + 16, White) > 60, $"no caption at {y}");
            Assert.True(menu.Count(560, 200, 1260, 520, Amber) > 15000, "no bus on the stand");
        }
        using (var levels = new PngFacts(shots[2]))
        {
            var tab = levels[100, 207];
            Assert.True(tab.B > 180 && tab.R < 80, $"the first tab is not lit: {tab}");
            Assert.True(levels.Count(80, 110, 500, 170, White) > 300, "no title on the level card");
            // Level 1 is open and lit; the other seven levels of the list exist and wait under their locks.
            var first = levels[120, 300];
            Assert.True(first.B > 180 && first.R < 80, $"level 1 is not open: {first}");
            var second = levels[410, 300];
            Assert.True(second.B < 120, $"level 2 is not locked: {second}");
            Assert.True(levels.Count(80, 380, 1210, 410, Amber) < 50, "a level of the list says it is coming soon");
        }
        using (var showroom = new PngFacts(shots[3]))
        {
            var buy = showroom[200, 506];
            Assert.True(Amber(buy), $"no buy button for the second passenger bus: {buy}");
            Assert.True(showroom.Count(560, 200, 1200, 460, c => c.R > 150 && c.G < 60 && c.B < 60) > 8000, "no red double-decker on the stand");
        }
        using (var settings = new PngFacts(shots[4]))
        {
            var sound = settings[300, 205];
            Assert.True(sound.G > 130 && sound.R < 80, $"sound is not shown on: {sound}");
            Assert.True(settings.Count(60, 120, 270, 560, c => c.R > 160 && c.B > 190) > 500, "no row labels");
            Assert.True(settings.Count(680, 120, 880, 560, c => c.R > 160 && c.B > 190) > 500, "no row labels on the right");
            // The three volumes stand full: amber bars right across their tracks.
            foreach (var y in new[] { 139, 205, 271 }) Assert.True(settings.Count(960, y - 4, 1100, y + 4, Amber) > 800, $"no full volume bar at {y}");
            Assert.True(settings.Count(290, 160, 440, 170, Amber) > 80 || settings.Count(460, 160, 610, 170, Amber) > 80, "no mark under the language in use");
        }
    }
}
