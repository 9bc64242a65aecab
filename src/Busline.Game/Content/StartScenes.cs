using Busline.Engine;

namespace Busline.Game.Content;

/// <summary>The two scenes every run starts with: the splash, then the main menu.</summary>
public static class StartScenes
{
    public static void BuildSplash(Scene scene) => Frontend.SplashScene.Build(scene);

    public static void BuildMainMenu(Scene scene) => Frontend.MainMenuScene.Build(scene);
}
