using Busline.Engine;

namespace Busline.Game.Content;

/// <summary>
/// The scenes of Busline in their fixed build order: "Splash" 0, "MainMenu" 1, the levels from 2, then the test
/// scenes. Players' progress refers to levels by build index, so a scene once shipped keeps its place, and test scenes
/// come after the levels so that adding one never moves a level.
/// </summary>
public static class GameCatalogue
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";

    /// <summary>Build index of the first level.</summary>
    public const int FirstLevel = 2;

    public static SceneCatalogue Create()
    {
        var catalogue = new SceneCatalogue { ResetStatics = GameStatics.Reset, StartGame = Settings.PlayerSettings.ApplyAtStart };
        catalogue.Add(Splash, SceneKind.Splash, StartScenes.BuildSplash);
        catalogue.Add(MainMenu, SceneKind.Menu, StartScenes.BuildMainMenu);
        LevelCatalogue.AddTo(catalogue);
        catalogue.Add(Demo.DemoScenes.DemoYard, SceneKind.Test, Demo.DemoScenes.BuildDemoYard);
        catalogue.Add(Demo.DemoScenes.BenchCity, SceneKind.Test, Demo.DemoScenes.BuildBenchCity);
        catalogue.Add(Demo.DriveYard.Name, SceneKind.Test, Demo.DriveYard.Build);
        catalogue.Add(Level.TestRoute.Name, SceneKind.Test, Level.TestRoute.Build);
        catalogue.Add(Demo.AiRaceYard.Name, SceneKind.Test, Demo.AiRaceYard.Build);
        catalogue.Add(Demo.ParkingYard.Name, SceneKind.Test, Demo.ParkingYard.Build);
        catalogue.Add(Addons.OceanCrossing.Name, SceneKind.Test, Addons.OceanCrossing.Build);
        catalogue.Add(Ads.AdsCheck.Name, SceneKind.Test, Ads.AdsCheck.Build);
        catalogue.Add(Demo.BenchTraffic.Name, SceneKind.Test, Demo.BenchTraffic.Build);
        return catalogue;
    }
}
