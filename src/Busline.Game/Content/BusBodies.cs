using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Vehicles;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Content;

/// <summary>The colours a box-built bus is painted in.</summary>
public sealed record BusLivery(Color Paint, Color Roof, Color Sign);

/// <summary>A built bus: its object (which carries the body) and its four wheels.</summary>
public sealed record BusParts(SceneObject Bus, WheelCollider FrontLeft, WheelCollider FrontRight, WheelCollider RearLeft, WheelCollider RearRight);

/// <summary>
/// The 12 m bus of boxes that every test scene drives: body collider, lower body, window band, roof, bumpers, lamps,
/// route sign and four wheel colliders with their drawn wheels. Who drives it (the player's controller or the AI)
/// is added by the caller.
/// </summary>
public static class BusBodies
{
    public const float Length = 12f;
    public const float Width = 2.5f;

    /// <summary>The player's city bus: yellow with a white roof.</summary>
    public static readonly BusLivery CityYellow = new(new Color(0.95f, 0.78f, 0.12f), new Color(0.94f, 0.94f, 0.92f), new Color(1f, 0.6f, 0.1f));

    /// <summary>The rival of race levels: red with a dark roof, so that it is never taken for the player's.</summary>
    public static readonly BusLivery RivalRed = new(new Color(0.8f, 0.12f, 0.12f), new Color(0.22f, 0.22f, 0.25f), new Color(0.3f, 0.85f, 1f));

    /// <summary>Builds a bus named <paramref name="name"/> standing at <paramref name="at"/>, every part of it on <paramref name="layer"/>.</summary>
    public static BusParts Build(Scene scene, string name, Vector3 at, BusLivery livery, int layer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(livery);
        var bus = scene.CreateObject(name);
        bus.Layer = layer;
        bus.Transform.Position = at;
        bus.AddComponent<RigidBody>();
        var shell = scene.CreateObject("Body Collider", bus);
        shell.Layer = layer;
        shell.Transform.LocalPosition = new Vector3(0, 1.95f, 0);
        shell.AddComponent<BoxCollider>().Size = new Vector3(Width, 3f, Length);

        Model(scene, bus, name, livery);
        var wheels = Wheels(scene, bus, bus, name, layer, tyreWidth: 0.2f);
        return new BusParts(bus, wheels[0], wheels[1], wheels[2], wheels[3]);
    }

    /// <summary>The drawn body under <paramref name="bus"/>, its origin on the ground between the wheels.</summary>
    internal static SceneObject Model(Scene scene, SceneObject bus, string name, BusLivery livery)
    {
        var paint = new Material(name + " Paint", livery.Paint);
        var glass = new Material(name + " Glass", new Color(0.12f, 0.16f, 0.22f));
        var trim = new Material(name + " Trim", new Color(0.2f, 0.2f, 0.22f));
        var model = scene.CreateObject("Model", bus);
        // Lower body, window band and roof; the front of the window band is left open, so the cockpit view sees out.
        Widgets.Solid(scene, "Lower Body", Mesh.Box, new Vector3(0, 1.05f, 0), new Vector3(Width, 1.2f, Length), paint, model);
        foreach (var x in new[] { -1.2f, 1.2f })
        {
            Widgets.Solid(scene, "Side Windows", Mesh.Box, new Vector3(x, 2.15f, -0.3f), new Vector3(0.1f, 1.0f, 11.4f), glass, model);
            Widgets.Solid(scene, "Front Pillar", Mesh.Box, new Vector3(x, 2.15f, 5.85f), new Vector3(0.12f, 1.0f, 0.3f), paint, model);
        }
        Widgets.Solid(scene, "Rear Window", Mesh.Box, new Vector3(0, 2.15f, -5.95f), new Vector3(Width, 1.0f, 0.1f), glass, model);
        Fittings(scene, model, name, livery, trim);
        return model;
    }

    /// <summary>Roof, dashboard, bumpers, lamps and route sign: what every box-built bus carries on its body.</summary>
    internal static void Fittings(Scene scene, SceneObject model, string name, BusLivery livery, Material trim)
    {
        var roof = new Material(name + " Roof", livery.Roof);
        var lamp = new Material(name + " Head Lamps", new Color(1f, 0.97f, 0.8f), MaterialShader.Unlit);
        var tail = new Material(name + " Tail Lamps", new Color(0.9f, 0.1f, 0.08f), MaterialShader.Unlit);
        Widgets.Solid(scene, "Roof", Mesh.Box, new Vector3(0, 2.95f, 0), new Vector3(Width, 0.6f, Length), roof, model);
        Widgets.Solid(scene, "Dashboard", Mesh.Box, new Vector3(0, 1.75f, 5.6f), new Vector3(2.3f, 0.2f, 0.6f), trim, model);
        Widgets.Solid(scene, "Front Bumper", Mesh.Box, new Vector3(0, 0.55f, 6.05f), new Vector3(2.55f, 0.3f, 0.2f), trim, model);
        Widgets.Solid(scene, "Rear Bumper", Mesh.Box, new Vector3(0, 0.55f, -6.05f), new Vector3(2.55f, 0.3f, 0.2f), trim, model);
        foreach (var x in new[] { -0.9f, 0.9f })
        {
            Widgets.Solid(scene, "Head Lamp", Mesh.Box, new Vector3(x, 0.9f, 6.03f), new Vector3(0.4f, 0.2f, 0.08f), lamp, model);
            Widgets.Solid(scene, "Tail Lamp", Mesh.Box, new Vector3(x, 1.0f, -6.03f), new Vector3(0.3f, 0.4f, 0.08f), tail, model);
        }
        Widgets.Solid(scene, "Route Sign", Mesh.Box, new Vector3(0, 2.95f, 6.02f), new Vector3(1.8f, 0.35f, 0.08f),
            new Material(name + " Route Sign", livery.Sign, MaterialShader.Unlit), model);
    }

    /// <summary>
    /// The four wheel colliders under <paramref name="parent"/> (front left, front right, rear left, rear right), each
    /// with its drawn tyre on the bus, turning with it.
    /// </summary>
    internal static WheelCollider[] Wheels(Scene scene, SceneObject bus, SceneObject parent, string name, int layer, float tyreWidth)
    {
        var tyre = new Material(name + " Tyre", new Color(0.1f, 0.1f, 0.1f));
        var wheels = new WheelCollider[4];
        (string Name, float X, float Z)[] places = [("Wheel FL", -1.05f, 2.7f), ("Wheel FR", 1.05f, 2.7f), ("Wheel RL", -1.05f, -3.3f), ("Wheel RR", 1.05f, -3.3f)];
        for (var i = 0; i < places.Length; i++)
        {
            var (wheelName, x, z) = places[i];
            var w = scene.CreateObject(wheelName, parent);
            w.Layer = layer;
            w.Transform.LocalPosition = new Vector3(x, 0.65f, z);
            var collider = w.AddComponent<WheelCollider>();
            var drawn = Widgets.Solid(scene, wheelName + " Model", Mesh.Cylinder, new Vector3(x, 0.5f, z), new Vector3(1f, tyreWidth, 1f), tyre, bus);
            drawn.SceneObject.AddComponent<WheelModel>().Wheel = collider;
            wheels[i] = collider;
        }
        return wheels;
    }

    /// <summary>Gives a bus driven without a <see cref="VehicleController"/> the mass and wheels that <paramref name="tuning"/> gives the player's.</summary>
    public static void Tune(BusParts bus, VehicleTuning tuning, float mass)
    {
        ArgumentNullException.ThrowIfNull(bus);
        ArgumentNullException.ThrowIfNull(tuning);
        bus.Bus.GetComponent<RigidBody>()!.Mass = mass;
        tuning.ApplyTo(bus.FrontLeft);
        tuning.ApplyTo(bus.FrontRight);
        tuning.ApplyTo(bus.RearLeft);
        tuning.ApplyTo(bus.RearRight);
    }
}
