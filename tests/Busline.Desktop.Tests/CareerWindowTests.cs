using System.Text.Json;
using Busline.Engine;
using Busline.Game.Content;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Desktop.Tests;

/// <summary>
/// Career levels in a real window under the autopilot, photographed at their own moments: the broken bus on the hook
/// as the bus takes the corner after the pick-up, and the fuel stop's message over the pump. The pictures are kept beside the tests
/// for a look.
/// </summary>
public class CareerWindowTests : IDisposable
{
    static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "career-screenshots");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-career-");

    public void Dispose() => data.Delete(recursive: true);

    /// <summary>Ends the run a while after its moment has come, so the last frame is the picture.</summary>
    sealed class QuitAfter : Component
    {
        public Func<InGameManagerScript, bool> Moment = _ => false;
        public float Seconds;
        float since = -1;

        protected override void Update()
        {
            if (InGameManagerScript.instance is not { } level) return;
            if (since < 0 && Moment(level)) since = 0;
            if (since < 0) return;
            since += Time.DeltaTime;
            if (since >= Seconds) Device.Quit();
        }
    }

    (JsonDocument Summary, PngFacts Png) Shoot(string level, string picture, Func<InGameManagerScript, bool> moment, float after)
    {
        Directory.CreateDirectory(Shots);
        var shot = Path.Combine(Shots, picture);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Cli.Run(["--scene", "Shot", "--autopilot", "--seconds", "150", "--screenshot", shot, "--data-dir", data.FullName, "--summary", "-"],
            stdout, stderr, () =>
            {
                var catalogue = GameCatalogue.Create();
                catalogue.Add("Shot", SceneKind.Level, scene =>
                {
                    LevelBuilder.Build(scene, LevelFile.Load(LevelFile.PathOf(level)));
                    var quit = scene.CreateObject("Quit After").AddComponent<QuitAfter>();
                    (quit.Moment, quit.Seconds) = (moment, after);
                });
                return catalogue;
            });
        Assert.True(code == 0, stderr.ToString());
        var summary = JsonDocument.Parse(stdout.ToString());
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
        Assert.True(summary.RootElement.GetProperty("gameSeconds").GetDouble() < 149, "the moment never came");
        return (summary, new PngFacts(shot));
    }

    [WindowFact]
    public void The_broken_bus_hangs_on_the_hook_as_the_bus_drives_off_the_pick_up()
    {
        // Turning the next corner with it, when the chase view sees the broken bus from the side.
        var (summary, png) = Shoot("Career1", "career-tow.png", level => level.gamescript!.TowDone && Turned(level) > 40, 0.3f);
        using var _ = summary;
        using var __ = png;
        // The towed bus's grey body in the foreground and the player's yellow bus ahead of it, both in the chase view.
        static bool Grey(Raylib_cs.Color c) => Math.Abs(c.R - c.G) < 10 && Math.Abs(c.G - c.B) < 12 && c.R is > 110 and < 190;
        static bool Yellow(Raylib_cs.Color c) => c.R > 140 && c.G > 100 && c.B < 80 && c.R - c.B > 90;
        Assert.True(png.Count(300, 400, 980, 720, Grey) > 8000, "no towed bus in the view");
        Assert.True(png.Count(400, 250, 880, 560, Yellow) > 80, "no yellow bus ahead of the towed one");
    }

    static float Turned(InGameManagerScript level)
    {
        var zone = level.bussmarks.Find(m => m.CompareTag("picktowbus"))!.Transform.Forward;
        var bus = level.bus!.Transform.Forward;
        return MathF.Acos(Math.Clamp(System.Numerics.Vector3.Dot(zone, bus), -1f, 1f)) * 180 / MathF.PI;
    }

    [WindowFact]
    public void The_fuel_stop_shows_its_message_over_the_pump()
    {
        var (summary, png) = Shoot("Career3", "career-fuel.png", level => level.Gasfull is { ActiveSelf: true }, 1.2f);
        using var _ = summary;
        using var __ = png;
        // The message card in the middle and the pump's green in the camera's glide past it.
        static bool Card(Raylib_cs.Color c) => c.R is > 20 and < 50 && c.G is > 30 and < 60 && c.B is > 40 and < 75;
        static bool Green(Raylib_cs.Color c) => c.G > 120 && c.R < 80 && c.B < 110;
        Assert.True(png.Count(340, 320, 940, 400, Card) > 15000, "no fuel message card");
        Assert.True(png.Count(0, 0, 1280, 720, Green) > 1500, "no pump in view");
    }
}
