using System.Numerics;
using System.Text.Json;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game;
using Busline.Game.Content;

namespace Busline.Desktop.Tests;

/// <summary>The interface at every window shape from 800 × 600 to 3440 × 1440, measured by the UI's own rectangles.</summary>
public class ScreenShapeTests
{
    public static readonly TheoryData<int, int> Shapes = new()
    {
        { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1680, 1050 }, { 1920, 1080 }, { 2560, 1080 }, { 3440, 1440 },
    };

    static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_F3_overlay_keeps_clear_of_the_level_buttons_and_the_map(int width, int height)
    {
        using var here = GameProcess.InHere();
        using var host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), ResetStatics = GameStatics.Reset });
        Assert.True(host.Start("Level1"));
        host.Ui.ScreenSize = new Vector2(width, height);
        host.RunFrames(30);
        host.Ui.Layout();
        var buttons = new List<Rect>();
        DiagnosticsOverlay.ButtonRects(host, buttons);
        var at = DiagnosticsOverlay.Place(new Vector2(width, height), buttons);
        var overlay = new Rect(at.X, at.Y, 420, 100);
        Assert.True(overlay.X >= 0 && overlay.Y >= 0 && overlay.Right <= width && overlay.Bottom <= height);
        foreach (var name in new[] { "PauseButton", "ChangeCamera", "ViewMap" })
        {
            var rect = host.Find(name)!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
            Assert.False(Overlap(overlay, rect), $"the overlay at {at} covers {name} at {rect}");
        }
        var map = host.Find("MinimapCamera", includeInactive: true)?.GetComponent<Camera>() ?? FirstInset(host);
        var view = new Rect(map.Rect.X * width, map.Rect.Y * height, map.Rect.Width * width, map.Rect.Height * height);
        Assert.False(Overlap(overlay, view), $"the overlay at {at} covers the map at {view}");
    }

    static Camera FirstInset(GameHost host)
    {
        var cameras = new List<Camera>();
        host.FindObjectsOfType(cameras);
        return cameras.First(c => c.Rect != Rect.Unit);
    }

    /// <summary>A replay that opens a screen of the menu: accept the privacy notice, then the given clicks.</summary>
    static string Replay(string dir, string name, params string[] clicks)
    {
        var path = Path.Combine(dir, name + ".jsonl");
        var lines = new List<string> { """{"scene":"MainMenu","device":{"memoryMb":4096,"language":"en"}}""", """{"frame":5,"click":"PrivacyAccept"}""" };
        for (var i = 0; i < clicks.Length; i++) lines.Add("{\"frame\":" + (10 + 10 * i) + ",\"click\":\"" + clicks[i] + "\"}");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_drawn_widget_of_the_menus_or_a_level_leaves_the_screen(int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("busline-shapes-");
        try
        {
            var runs = new (string What, string[] Args)[]
            {
                ("main menu", ["--replay", Replay(dir.FullName, "menu")]),
                ("level selection", ["--replay", Replay(dir.FullName, "levels", "PlayButton")]),
                ("career list", ["--replay", Replay(dir.FullName, "career", "PlayButton", "Tab career")]),
                ("showroom", ["--replay", Replay(dir.FullName, "showroom", "ShowroomButton")]),
                ("settings", ["--replay", Replay(dir.FullName, "settings", "SettingsButton")]),
                ("level HUD", ["--scene", "Level1"]),
                ("pause menu", ["--replay", LevelReplay(dir.FullName, "pause", "PauseButton")]),
            };
            foreach (var (what, args) in runs)
            {
                var data = Path.Combine(dir.FullName, "data-" + what.Replace(' ', '-'));
                var (code, stdout, stderr) = GameProcess.RunHere([.. args, "--headless", "--frames", "90", "--offline", "--data-dir", data,
                    "--width", width.ToString(), "--height", height.ToString(), "--summary", "-"]);
                Assert.True(code == 0, what + ": " + stderr);
                var ui = JsonDocument.Parse(stdout).RootElement.GetProperty("ui");
                Assert.True(ui.GetProperty("clippedWidgets").GetInt32() == 0, $"{what} at {width}x{height} cuts {ui.GetProperty("clipped")}");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    static string LevelReplay(string dir, string name, string click)
    {
        var path = Path.Combine(dir, name + ".jsonl");
        File.WriteAllLines(path, ["""{"scene":"Level1","device":{"memoryMb":4096,"language":"en"}}""", "{\"frame\":60,\"click\":\"" + click + "\"}"]);
        return path;
    }
}
