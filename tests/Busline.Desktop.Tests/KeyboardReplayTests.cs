using System.Text.Json;

namespace Busline.Desktop.Tests;

/// <summary>
/// A player with a keyboard only: no click, no pointer. From the splash, Enter accepts the privacy notice, Enter
/// presses Play and Enter the first level; Up drives; Escape pauses and Escape resumes; P pauses again, three Downs (past
/// Restart and Skip) and Enter take the pause menu's Main Menu. Headless and in a window the same file ends in the menu.
/// </summary>
public class KeyboardReplayTests : IDisposable
{
    internal static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "keyboard-screenshots");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-keyboard-");

    public void Dispose() => data.Delete(recursive: true);

    /// <summary>Frames of the walk: driving from <see cref="DriveFrom"/>, paused from <see cref="Paused"/>.</summary>
    const int DriveFrom = 700, Paused = 1100, Resumed = 1400, PausedAgain = 1500, End = 1800;

    static string Script(bool screenshots)
    {
        var events = new List<(int Frame, string Key, bool Down)>();
        void Tap(int frame, string key)
        {
            events.Add((frame, key, true));
            events.Add((frame + 2, key, false));
        }
        Tap(300, "Enter");
        // The first arrow shows where the focus stands (on Play); Up goes nowhere from there.
        Tap(330, "Up");
        if (screenshots) Tap(340, "F12");
        Tap(360, "Enter");
        Tap(400, "Enter");
        events.Add((DriveFrom, "Up", true));
        events.Add((Paused - 100, "Up", false));
        Tap(Paused, "Escape");
        if (screenshots) Tap(Paused + 40, "F12");
        Tap(Resumed, "Escape");
        Tap(PausedAgain, "P");
        Tap(PausedAgain + 40, "Down");
        Tap(PausedAgain + 60, "Down");
        Tap(PausedAgain + 70, "Down");
        Tap(PausedAgain + 80, "Enter");
        var lines = new List<string> { """{"scene":"Splash","device":{"memoryMb":4096,"language":"en"}}""" };
        foreach (var (frame, key, down) in events.OrderBy(e => e.Frame))
            lines.Add($$"""{"frame":{{frame}},"key":"{{key}}","down":{{(down ? "true" : "false")}}}""");
        return string.Join('\n', lines) + "\n";
    }

    (int Code, string Out, string Err) Run(string name, bool window, int frames, bool screenshots = false)
    {
        var dir = Path.Combine(data.FullName, name);
        var store = Path.Combine(dir, "data");
        Directory.CreateDirectory(store);
        // No consent form; offline, no interstitial over the menu.
        File.WriteAllText(Path.Combine(store, "ads.json"), """{"consent":{"requirement":"never"}}""");
        var replay = Path.Combine(dir, "keys.jsonl");
        File.WriteAllText(replay, Script(screenshots));
        string[] args = ["--replay", replay, "--frames", frames.ToString(), "--data-dir", store, "--offline", "--summary", "-"];
        return GameProcess.Run(window ? args : ["--headless", .. args]);
    }

    static JsonElement Summary((int Code, string Out, string Err) run)
    {
        Assert.True(run.Code == 0, run.Err);
        var summary = JsonDocument.Parse(run.Out).RootElement;
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
        Assert.DoesNotContain("found no active", run.Err);
        return summary;
    }

    static float[] BusAt(JsonElement summary) =>
        summary.GetProperty("level").GetProperty("busPosition").EnumerateArray().Select(v => v.GetSingle()).ToArray();

    static float Distance(float[] a, float[] b) => MathF.Sqrt((a[0] - b[0]) * (a[0] - b[0]) + (a[2] - b[2]) * (a[2] - b[2]));

    static void EndsInTheMenu(JsonElement summary)
    {
        Assert.Equal("MainMenu", summary.GetProperty("scene").GetString());
        var events = summary.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()!).ToArray();
        Assert.Equal(["Level1_click", "start_Level1", "paused_Level1", "resume_Level1", "paused_Level1"], events);
        Assert.Equal(1, summary.GetProperty("stored").GetProperty("Privacypolicy").GetInt32());
    }

    [Fact]
    public async Task Keys_alone_go_from_the_splash_through_level_1_and_back_to_the_menu()
    {
        var runs = new[] { DriveFrom - 10, Paused + 20, Resumed - 10, End }
            .Select(frames => Task.Run(() => Run("headless-" + frames, window: false, frames))).ToArray();
        await Task.WhenAll(runs);
        var (beforeDriving, paused, stillPaused, end) = (Summary(runs[0].Result), Summary(runs[1].Result), Summary(runs[2].Result), Summary(runs[3].Result));

        Assert.Equal("Level1", beforeDriving.GetProperty("scene").GetString());
        Assert.False(beforeDriving.GetProperty("level").GetProperty("paused").GetBoolean());
        Assert.True(paused.GetProperty("level").GetProperty("paused").GetBoolean());
        Assert.True(Distance(BusAt(beforeDriving), BusAt(paused)) > 10, "Up did not drive the bus");
        // Paused, the bus stands.
        Assert.True(stillPaused.GetProperty("level").GetProperty("paused").GetBoolean());
        Assert.True(Distance(BusAt(paused), BusAt(stillPaused)) < 0.2f, "the bus moved while paused");
        EndsInTheMenu(end);
    }

    [WindowFact]
    public void The_same_keys_in_a_window_with_pictures_of_the_focus_and_the_pause_menu()
    {
        var run = Run("window", window: true, End, screenshots: true);
        EndsInTheMenu(Summary(run));
        var shots = Directory.GetFiles(Path.Combine(data.FullName, "window", "data", "screenshots"), "busline-*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, shots.Length);
        Directory.CreateDirectory(Kept);
        File.Copy(shots[0], Path.Combine(Kept, "menu-focus.png"), overwrite: true);
        File.Copy(shots[1], Path.Combine(Kept, "pause-focus.png"), overwrite: true);
        using (var menu = new PngFacts(shots[0]))
        {
            // The ring round Play: bright amber just outside the button's edge, above and below it.
            Assert.True(menu.Count(60, 205, 440, 212, Ring) > 200, "no focus ring over Play");
            Assert.True(menu.Count(60, 302, 440, 310, Ring) > 200, "no focus ring under Play");
        }
        using (var pause = new PngFacts(shots[1]))
            Assert.True(pause.Count(470, 184, 810, 194, Ring) > 200, "no focus ring round Resume");
    }

    static bool Ring(Raylib_cs.Color c) => c.R > 230 && c.G > 170 && c.G < 225 && c.B < 80;
}

/// <summary>The window follows the stored settings: at once when they change, and when the game starts again.</summary>
public class StoredWindowTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-stored-window-");

    public void Dispose() => data.Delete(recursive: true);

    [WindowFact]
    public void A_window_size_chosen_in_the_settings_is_applied_at_once_and_after_a_restart()
    {
        var store = Path.Combine(data.FullName, "data");
        var replay = Path.Combine(data.FullName, "settings.jsonl");
        File.WriteAllLines(replay,
        [
            """{"scene":"MainMenu","device":{"memoryMb":4096,"language":"en"}}""",
            """{"frame":20,"click":"PrivacyAccept"}""",
            """{"frame":30,"click":"SettingsButton"}""",
            """{"frame":40,"click":"WindowSizeBack"}""",
            """{"frame":42,"click":"WindowSizeBack"}""",
            """{"frame":44,"click":"MasterVolumeDown"}""",
        ]);
        var first = Path.Combine(data.FullName, "first.png");
        var (code, stdout, stderr) = GameProcess.Run("--replay", replay, "--frames", "80", "--data-dir", store, "--offline", "--screenshot", first, "--summary", "-");
        Assert.True(code == 0, stderr);
        var stored = System.Text.Json.JsonDocument.Parse(stdout).RootElement.GetProperty("stored");
        Assert.Equal((800, 600, 90), (stored.GetProperty("WindowWidth").GetInt32(), stored.GetProperty("WindowHeight").GetInt32(), stored.GetProperty("MasterVolume").GetInt32()));
        using (var shot = new PngFacts(first)) Assert.Equal((800, 600), (shot.Width, shot.Height));

        var second = Path.Combine(data.FullName, "second.png");
        (code, _, stderr) = GameProcess.Run("--scene", "MainMenu", "--frames", "20", "--data-dir", store, "--offline", "--screenshot", second);
        Assert.True(code == 0, stderr);
        using (var shot = new PngFacts(second)) Assert.Equal((800, 600), (shot.Width, shot.Height));
        // The command line still wins over the stored window.
        var third = Path.Combine(data.FullName, "third.png");
        (code, _, stderr) = GameProcess.Run("--scene", "MainMenu", "--frames", "20", "--data-dir", store, "--offline", "--width", "1280", "--height", "720", "--screenshot", third);
        Assert.True(code == 0, stderr);
        using (var shot = new PngFacts(third)) Assert.Equal((1280, 720), (shot.Width, shot.Height));
    }
}
