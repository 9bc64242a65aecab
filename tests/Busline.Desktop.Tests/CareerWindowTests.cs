using System.Numerics;
using System.Text.Json;
using Busline.Engine;
using Busline.Game;
using Busline.Game.Content;
using Busline.Game.Level;

namespace Busline.Desktop.Tests;

/// <summary>
/// Career levels in a real window under the autopilot, photographed at their own moments: the broken bus on the hook
/// as the bus takes the corner after the pick-up, and the fuel stop's message over the pump. The moment is found by a
/// headless run of the same level first, then the window runs in a process of its own to just past it. The pictures
/// are kept beside the tests for a look.
/// </summary>
public class CareerWindowTests : IDisposable
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "career-screenshots");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-career-");

    public void Dispose() => data.Delete(recursive: true);

    /// <summary>Game seconds from the level's start until <paramref name="moment"/> first holds, driven headless by the autopilot.</summary>
    static double When(string level, Func<InGameManagerScript, bool> moment)
    {
        lock (GameProcess.Here)
        {
            using var share = Machine.Take(window: false);
            return WhenHere(level, moment);
        }
    }

    static double WhenHere(string level, Func<InGameManagerScript, bool> moment)
    {
        using var host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), ResetStatics = GameStatics.Reset });
        host.AddSystem(new AutopilotSystem());
        Assert.True(host.Start(level));
        for (var frame = 1; frame < 150 * 60; frame++)
        {
            host.RunFrames(1);
            if (InGameManagerScript.instance is { } l && moment(l)) return frame / 60.0;
        }
        throw new Xunit.Sdk.XunitException($"the moment never came in {level}");
    }

    PngFacts Shoot(string level, string picture, double seconds)
    {
        Directory.CreateDirectory(Kept);
        var shot = Path.Combine(Kept, picture);
        var (code, stdout, stderr) = GameProcess.Run("--scene", level, "--autopilot", "--seconds", seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot, "--data-dir", data.FullName, "--summary", "-");
        Assert.True(code == 0, stderr);
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
        return new PngFacts(shot);
    }

    static float Turned(InGameManagerScript level)
    {
        var zone = level.bussmarks.Find(m => m.CompareTag("picktowbus"))!.Transform.Forward;
        var bus = level.bus!.Transform.Forward;
        return MathF.Acos(Math.Clamp(Vector3.Dot(zone, bus), -1f, 1f)) * 180 / MathF.PI;
    }

    [WindowFact]
    public void The_broken_bus_hangs_on_the_hook_as_the_bus_takes_the_corner_after_the_pick_up()
    {
        // Half way round the corner after the pick-up, when the chase view sees the broken bus from the side.
        var corner = When("Career1", level => level.gamescript!.TowDone && Turned(level) > 45);
        using var png = Shoot("Career1", "career-tow.png", corner + 0.3);
        // The towed bus's grey body in the foreground and the player's yellow bus ahead of it, both in the chase view.
        static bool Grey(Raylib_cs.Color c) => Math.Abs(c.R - c.G) < 10 && Math.Abs(c.G - c.B) < 12 && c.R is > 110 and < 190;
        static bool Yellow(Raylib_cs.Color c) => c.R > 140 && c.G > 100 && c.B < 80 && c.R - c.B > 90;
        Assert.True(png.Count(300, 400, 980, 720, Grey) > 8000, "no towed bus in the view");
        Assert.True(png.Count(400, 250, 880, 560, Yellow) > 80, "no yellow bus ahead of the towed one");
    }

    [WindowFact]
    public void The_fuel_stop_shows_its_message_over_the_pump()
    {
        // The message stays 2 s; the picture is taken once the fade from black has cleared.
        var pump = When("Career3", level => level.Gasfull is { ActiveSelf: true });
        using var png = Shoot("Career3", "career-fuel.png", pump + 1.5);
        // The message card in the middle and the pump's green in the camera's glide past it.
        static bool Card(Raylib_cs.Color c) => c.R is > 20 and < 50 && c.G is > 30 and < 60 && c.B is > 40 and < 75;
        static bool Green(Raylib_cs.Color c) => c.G > 120 && c.R < 80 && c.B < 110;
        Assert.True(png.Count(340, 320, 940, 400, Card) > 15000, "no fuel message card");
        Assert.True(png.Count(0, 0, 1280, 720, Green) > 1500, "no pump in view");
    }
}
