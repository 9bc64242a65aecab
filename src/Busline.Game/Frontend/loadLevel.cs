using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Game.Ads;

namespace Busline.Game.Frontend;

/// <summary>
/// The splash's controller: on a phone eases the largest common screens down to a lighter render size (a desktop
/// keeps its window's size, whose cost the quality setting looks after), starts the consent flow and opens the main
/// menu 4 s later, whether or not the consent flow has finished by then.
/// </summary>
public sealed class loadLevel : Component
{
    public int screenwidth;
    public int screenHeight;

    /// <summary>The scene's consent manager; without one the splash only waits and opens the menu.</summary>
    public UmpManagerz? _UmpManagerz;

    /// <summary>Only these exact sizes are lowered; every other screen keeps its own.</summary>
    public static (int Width, int Height)? LighterSize(int width, int height) => (width, height) switch
    {
        (2560, 1440) => (1920, 1080),
        (1920, 1080) => (1600, 900),
        (1280, 720) => (1024, 576),
        _ => null,
    };

    protected override void Start()
    {
        var current = Device.CurrentResolution;
        screenwidth = current.Width;
        screenHeight = current.Height;
        if (Device.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer && LighterSize(screenwidth, screenHeight) is { } lighter) Device.SetResolution(lighter.Width, lighter.Height, fullScreen: true);
        _UmpManagerz?.GDPRCaller();
        Schedule(LoadLevel, 4f);
    }

    void LoadLevel() => Scenes.Load(Content.GameCatalogue.MainMenu);
}
