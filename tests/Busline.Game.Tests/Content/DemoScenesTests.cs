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
}
