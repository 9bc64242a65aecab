using System.Numerics;
using System.Text.Json;
using Busline.Engine;
using Busline.Game.Content;
using Busline.Game.Level;

namespace Busline.Desktop.Tests;

/// <summary>
/// The first stop of the test route in a real window: the bus held with its doors open, the stop view, and three
/// passengers walking from the shelter to the front door. The picture is kept beside the tests for a look.
/// </summary>
public class RouteWindowTests : IDisposable
{
    static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "route-screenshots");
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-route-");

    public void Dispose() => data.Delete(recursive: true);

    [WindowFact]
    public void Passengers_walk_to_the_open_front_door_of_the_held_bus()
    {
        var replay = Path.Combine(data.FullName, "drive.jsonl");
        File.WriteAllLines(replay, ["""{"scene":"TestRoute"}""", """{"frame":5,"key":"Up","down":true}"""]);
        Directory.CreateDirectory(Kept);
        var shot = Path.Combine(Kept, "route-boarding.png");
        var (code, stdout, stderr) = GameProcess.Run("--replay", replay, "--seconds", "8.4", "--screenshot", shot,
            "--data-dir", Path.Combine(data.FullName, "data"), "--summary", "-");
        Assert.True(code == 0, stderr);
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
        // Held at the stop: the level timer stands still while the doors are open.
        Assert.InRange(summary.RootElement.GetProperty("level").GetProperty("timer").GetDouble(), 80, 88);

        using var png = new PngFacts(shot);
        // The stop view from behind and beside the bus: its yellow side fills the left half.
        static bool Yellow(Raylib_cs.Color c) => c.R > 180 && c.G > 140 && c.B < 90;
        Assert.True(png.Count(0, 240, 660, 520, Yellow) > 30000, "no bus side in the stop view");
        // The green boarding mark on the road below the front door.
        static bool Mark(Raylib_cs.Color c) => c.G > 170 && c.R < 110 && c.B < 140 && c.G > c.R + 60;
        Assert.True(png.Count(540, 380, 760, 470, Mark) > 300, "no boarding mark at the front door");
        // The walkers between the shelter and the door: red, blue and green coats, dark trousers.
        static bool Red(Raylib_cs.Color c) => c.R > 160 && c.G < 80 && c.B < 80;
        static bool Blue(Raylib_cs.Color c) => c.B > 170 && c.R < 90 && c.G is > 70 and < 160;
        static bool Trousers(Raylib_cs.Color c) => c.R < 60 && c.G < 65 && c.B is > 40 and < 100;
        Assert.True(png.Count(560, 280, 820, 480, Red) > 40, "no red coat near the door");
        Assert.True(png.Count(560, 280, 820, 480, Blue) > 40, "no blue coat near the door");
        Assert.True(png.Count(560, 280, 820, 490, Trousers) > 150, "no walking legs near the door");
    }

    [WindowFact]
    public void The_wrong_way_message_reads_on_its_plate_in_English() => WrongWay("en");

    [WindowFact]
    public void The_wrong_way_message_reads_on_its_plate_in_Chinese() => WrongWay("zh");

    /// <summary>
    /// The first stop's mark turned round and put round the standing bus, so the bus is in it at rest facing the wrong
    /// way and is told so. (A bus that drives in at speed is not told: it is held before it could turn.)
    /// </summary>
    void WrongWay(string language)
    {
        var replay = Path.Combine(data.FullName, "turned.jsonl");
        File.WriteAllLines(replay, ["""{"scene":"TurnedRoute"}"""]);
        Directory.CreateDirectory(Kept);
        var shot = Path.Combine(Kept, $"route-wrong-way-{language}.png");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // In this process, on the tests' own display; the other window games have displays of their own.
        using var here = GameProcess.InHere();
        using var share = Machine.Take(window: true, display: false);
        var code = Cli.Run(["--replay", replay, "--language", language, "--seconds", "6.5", "--fixed-step", "--draw-every", GameProcess.DrawEvery,
            "--screenshot", shot, "--data-dir", Path.Combine(data.FullName, "data-" + language), "--summary", "-"], stdout, stderr, () =>
        {
            var catalogue = GameCatalogue.Create();
            catalogue.Add("TurnedRoute", SceneKind.Test, scene =>
            {
                TestRoute.Build(scene);
                var mark = scene.Roots.First(r => r.Name == "Bus Stop 0").FindChild("busstopmark")!;
                mark.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 2 / 3);
                var bus = scene.Roots.First(r => r.Tag == Busline.Game.Tags.Player);
                mark.Transform.Position = new Vector3(bus.Transform.Position.X, mark.Transform.Position.Y, bus.Transform.Position.Z);
                // Shown once the bus has settled on its wheels.
                mark.SetActive(false);
                scene.CreateObject("Mark Shower").AddComponent<ShowLater>().Target = mark;
            });
            return catalogue;
        });
        Assert.True(code == 0, stderr.ToString());
        using var summary = JsonDocument.Parse(stdout.ToString());
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());

        using var png = new PngFacts(shot);
        // A dark plate across the top middle with amber writing on it.
        static bool Plate(Raylib_cs.Color c) => c.R < 60 && c.G < 70 && c.B < 90;
        static bool Writing(Raylib_cs.Color c) => c.R > 200 && c.G > 170 && c.B < 120;
        Assert.True(png.Count(300, 134, 980, 180, Plate) > 15000, "no message plate");
        Assert.True(png.Count(400, 134, 880, 180, Writing) > (language == "zh" ? 500 : 400), "no writing on the plate");
    }

    sealed class ShowLater : Component
    {
        public SceneObject? Target;
        float waited;

        protected override void Update()
        {
            if (Target is null || Target.ActiveSelf) return;
            waited += Time.DeltaTime;
            if (waited >= 2f) Target.SetActive(true);
        }
    }
}
