using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content;
using Busline.Game.Content.Demo;

namespace Busline.Game.Tests.Content;

public class DemoScenesTests
{
    static GameHost Start(string scene, GameLog log)
    {
        var host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), Log = log });
        Assert.True(host.Start(scene));
        return host;
    }

    [Fact]
    public void The_test_scenes_follow_the_levels_in_the_catalogue()
    {
        var catalogue = GameCatalogue.Create();
        var afterLevels = GameCatalogue.FirstLevel + LevelCatalogue.Levels.Length;
        Assert.Equal((afterLevels, SceneKind.Test), (catalogue.Find(DemoScenes.DemoYard)!.BuildIndex, catalogue.Find(DemoScenes.DemoYard)!.Kind));
        Assert.Equal((afterLevels + 1, SceneKind.Test), (catalogue.Find(DemoScenes.BenchCity)!.BuildIndex, catalogue.Find(DemoScenes.BenchCity)!.Kind));
    }

    [Fact]
    public void The_demo_button_counts_its_presses_on_its_label_and_in_the_log()
    {
        var log = new GameLog();
        using var host = Start(DemoScenes.DemoYard, log);
        host.RunFrames(10);
        var result = Scenes.Find("Result")!.GetComponent<Label>()!;
        var before = result.Text;
        Assert.True(host.Ui.Click(DemoScenes.DemoButtonName));
        Assert.NotEqual(before, result.Text);
        Assert.Contains("1", result.Text);
        Assert.Contains("次", result.Text);
        Assert.Contains(log.Lines(), l => l == "Demo button pressed (1)");

        var blur = Camera.Main!.SceneObject.GetComponent<CameraBlur>()!;
        Assert.False(blur.Enabled);
        host.Ui.Click(DemoScenes.BlurButtonName);
        Assert.True(blur.Enabled);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void The_benchmark_city_holds_2000_static_buildings_50_movers_and_a_screen_of_widgets()
    {
        var log = new GameLog();
        using var host = Start(DemoScenes.BenchCity, log);
        host.RunFrames(30);
        var renderers = host.Rendering.Renderers;
        var statics = 0;
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i].IsStatic) statics++;
        Assert.Equal(2001, statics); // the buildings and the ground
        Assert.Equal(50, renderers.Count - statics);
        Assert.True(host.Ui.DrawList.Count >= 20);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void The_traffic_bench_drives_500_cars_apart_and_at_16_is_Level8s_own_traffic()
    {
        var level8 = Busline.Game.Content.Levels.LevelFile.Load(Busline.Game.Content.Levels.LevelFile.PathOf("Level8"));
        var small = BenchTraffic.Data(16);
        Assert.Equal(level8.Traffic.Select(t => (string.Join(" ", t.Route), t.Cars, t.Speed)), small.Traffic.Select(t => (string.Join(" ", t.Route), t.Cars, t.Speed)));
        Assert.Equal(level8.Streets.Select(s => s.Name), small.Streets.Select(s => s.Name));

        var log = new GameLog();
        using var host = Start(BenchTraffic.Name, log);
        var cars = new List<Busline.Game.Traffic.AITraffic>();
        Scenes.FindObjectsOfType(cars);
        Assert.Equal(BenchTraffic.Cars, cars.Count);
        // No two cars start in one place (copies of a loop would stack theirs), and nearly all of them drive.
        var before = cars.Select(c => c.Transform.Position).ToArray();
        for (var i = 0; i < before.Length; i++)
            for (var j = i + 1; j < before.Length; j++)
                Assert.True(System.Numerics.Vector3.Distance(before[i], before[j]) > 4f, $"{cars[i].SceneObject.Name} on {cars[j].SceneObject.Name}");
        host.RunFrames(120);
        Assert.True(cars.Zip(before).Count(p => System.Numerics.Vector3.Distance(p.First.Transform.Position, p.Second) > 5f) > 450);
        Assert.Equal(0, log.ErrorCount);
    }
}
