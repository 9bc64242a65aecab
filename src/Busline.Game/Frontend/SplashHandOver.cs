using Busline.Engine;

namespace Busline.Game.Frontend;

/// <summary>Moves from the splash to the main menu once the splash has been seen.</summary>
public sealed class SplashHandOver : Component
{
    public float Delay = 4f;

    protected override void Start() => Schedule(OpenMenu, Delay);

    void OpenMenu() => Scenes.Load(Content.GameCatalogue.MainMenu);
}
