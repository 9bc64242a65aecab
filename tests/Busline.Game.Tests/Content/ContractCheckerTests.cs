using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Minimap;
using Busline.Game.Content;
using Busline.Game.Content.Levels;
using Busline.Game.Level;
using Busline.Game.Route;
using Busline.Game.Traffic;

namespace Busline.Game.Tests.Content;

public class ContractCheckerTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var entry in GameCatalogue.Create().Entries) data.Add(entry.Name);
        return data;
    }

    static (GameHost Host, GameLog Log) Load(SceneCatalogue catalogue, string scene)
    {
        var log = new GameLog();
        var host = new GameHost(new GameHostOptions { Catalogue = catalogue, Log = log, ResetStatics = GameStatics.Reset });
        Assert.True(host.Start(scene));
        return (host, log);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_of_the_catalogue_meets_the_contract(string scene)
    {
        var (host, log) = Load(GameCatalogue.Create(), scene);
        using (host)
        {
            Assert.DoesNotContain(log.Lines(), l => l.Contains("failed to build", StringComparison.Ordinal));
            NoFaults(ContractChecker.Check(host));
            // And still after the first frames, once set-up has hidden the marks and the cars have gathered their paths.
            host.RunFrames(5);
            NoFaults(ContractChecker.Check(host));
        }
    }

    static void NoFaults(IReadOnlyList<string> faults) => Assert.True(faults.Count == 0, string.Join("\n", faults));

    [Fact]
    public void A_broken_level_is_told_what_is_wrong()
    {
        var catalogue = GameCatalogue.Create();
        catalogue.Add("Broken", SceneKind.Level, scene =>
        {
            LevelBuilder.Build(scene, LevelFile.Load(LevelFile.PathOf("Level2")));
            var level = scene.Roots.First(o => o.GetComponent<InGameManagerScript>() != null).GetComponent<InGameManagerScript>()!;
            level.bussmarks[1].GetComponent<busstop>()!.BusstopNumber = 7;
            level.bussmarks[2].GetComponent<MinimapItem>()!.Destroy();
            level.School_Buses.RemoveAt(1);
            var cars = new List<AITraffic>();
            foreach (var root in scene.Roots) root.GetComponentsInChildren(cars);
            cars[0].RestartingPoint = 99;
            Find(scene, "PauseButton")!.Name = "Pause";
            Find(scene, "edge")!.Tag = "Untagged";
        });
        var (host, _) = Load(catalogue, "Broken");
        using (host)
        {
            var faults = string.Join("\n", ContractChecker.Check(host));
            Assert.Contains("stop mark 1: its BusstopNumber is 7", faults);
            Assert.Contains("stop mark 2 'busstopmark' carries no minimap item", faults);
            Assert.Contains("School_Buses has 1 entries", faults);
            Assert.Contains("restart point 99 is not below the 8 waypoints", faults);
            Assert.Contains("no object named 'PauseButton'", faults);
            Assert.Contains("volume 'edge' is tagged 'Untagged'", faults);
        }
    }

    [Fact]
    public void A_level_of_many_stops_cannot_stand_where_the_next_mark_stays_hidden()
    {
        var catalogue = new SceneCatalogue { ResetStatics = GameStatics.Reset };
        while (catalogue.Entries.Count < InGameManagerScript.HiddenMarksBuildIndex) catalogue.Add("Filler " + catalogue.Entries.Count, SceneKind.Test, _ => { });
        catalogue.Add("Level2", SceneKind.Level, scene => LevelBuilder.Build(scene, LevelFile.Load(LevelFile.PathOf("Level2"))));
        var (host, _) = Load(catalogue, "Level2");
        using (host)
            Assert.Contains(ContractChecker.Check(host), f => f.Contains("build index 32 keeps every mark after the first hidden", StringComparison.Ordinal));
    }

    static SceneObject? Find(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
        {
            if (root.Name == name) return root;
            if (root.FindDescendant(name) is { } found) return found;
        }
        return null;
    }
}
