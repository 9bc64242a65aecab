using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Content.Levels;

namespace Busline.Game.Content;

/// <summary>
/// Builds a level scene from its checked file: the city, its traffic, and the route with the bus, its stops, the
/// level controller, its interface and cameras.
/// </summary>
public static class LevelBuilder
{
    public static void Build(Scene scene, LevelData level)
    {
        var city = new CityLayout(level);
        var root = new CityBuilder(scene, city).Build();
        TrafficBuilder.Build(scene, city, root);

        var main = scene.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 58;
        camera.FarClipPlane = 600;
        main.Transform.Position = city.Centre + new Vector3(-city.Size.X * 0.4f, 90, -city.Size.Z * 0.5f);
        main.Transform.LookAt(city.Centre);
    }
}
