using Busline.Engine;

namespace Busline.Game.Content;

/// <summary>
/// The scenes of Busline in their fixed build order: "Splash" 0, "MainMenu" 1, then the levels. Players' progress
/// refers to levels by build index, so a scene once shipped keeps its place.
/// </summary>
public static class GameCatalogue
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";

    public static SceneCatalogue Create()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add(Splash, SceneKind.Splash, BuildSplash);
        catalogue.Add(MainMenu, SceneKind.Menu, BuildMainMenu);
        catalogue.Add(Demo.DemoScenes.DemoYard, SceneKind.Test, Demo.DemoScenes.BuildDemoYard);
        catalogue.Add(Demo.DemoScenes.BenchCity, SceneKind.Test, Demo.DemoScenes.BuildBenchCity);
        catalogue.Add(Demo.DriveYard.Name, SceneKind.Test, Demo.DriveYard.Build);
        return catalogue;
    }

    // Until the front end arrives, the splash hands over to the menu after its delay and the menu is bare.
    static void BuildSplash(Scene scene) =>
        scene.CreateObject("SplashScreen").AddComponent<Frontend.SplashHandOver>();

    static void BuildMainMenu(Scene scene) => scene.CreateObject("MainMenuRoot");
}
