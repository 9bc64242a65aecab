/*
 * Assembles each vehicle around an origin at axle height, so one wheel radius sets where the
 * wheels, the lamps, the collider and the lift above the road go. CreateCar makes the tagged root,
 * has Build hang the visible pieces under it, then uses the returned model to size the collider
 * and wire up the driver. Build takes its measurements from one Shape per kind and places wheels
 * and lamps by them. Because renderers share static meshes and materials, altering one of those
 * alters every vehicle that uses it.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Rendering;

namespace Busline.Game.Traffic;

/// <summary>
/// Builds traffic from primitives: a car, a van and a truck, each with turning wheels, a pair of headlights and a
/// pair of brake lights. Meshes and materials are made once and shared, so a street of cars costs few of them.
/// </summary>
public static class TrafficCarModels
{
    public const string TrafficTag = Tags.AiTraffic;

    /// <summary>
    /// Size is the full width, height and length, and WheelBase the full distance between axles;
    /// Build halves them. Wheels, lamps and collider follow Size, but Body has its own numbers, so
    /// change the two together.
    /// </summary>
    sealed record Shape(Vector3 Size, float WheelRadius, float WheelBase, Mesh Body);

    /// <summary>
    /// Also the yardstick for SensorOrigin in CreateCar: another car length shifts the rays of the
    /// longer kinds too.
    /// </summary>
    static readonly Shape CarShape = new(new Vector3(1.8f, 1.45f, 4.2f), 0.34f, 2.6f, Mesh.Compose("TrafficCarBody",
        MeshPart.At(PrimitiveType.Box, new Vector3(0, 0.15f, 0), new Vector3(1.8f, 0.65f, 4.2f)),
        MeshPart.At(PrimitiveType.Box, new Vector3(0, 0.75f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f))));

    /// <summary>
    /// The boxes meet at z 1.9 (-0.3 + 2.2 and 2.2 - 0.3) and together span -2.5 to 2.5, the full
    /// length of 5.
    /// </summary>
    static readonly Shape VanShape = new(new Vector3(2f, 2.3f, 5f), 0.38f, 3.2f, Mesh.Compose("TrafficVanBody",
        MeshPart.At(PrimitiveType.Box, new Vector3(0, 0.75f, -0.3f), new Vector3(2f, 1.9f, 4.4f)),
        MeshPart.At(PrimitiveType.Box, new Vector3(0, 0.35f, 2.2f), new Vector3(1.95f, 1.05f, 0.6f))));

    /// <summary>
    /// Cab and load leave a gap from z 1.8 to 1.9; the low third box runs beneath both and joins
    /// them.
    /// </summary>
    static readonly Shape TruckShape = new(new Vector3(2.4f, 3.2f, 8f), 0.5f, 5.2f, Mesh.Compose("TrafficTruckBody",
        MeshPart.At(PrimitiveType.Box, new Vector3(0, 0.9f, 2.9f), new Vector3(2.3f, 2.2f, 2f)),
        MeshPart.At(PrimitiveType.Box, new Vector3(0, 1.2f, -1.1f), new Vector3(2.4f, 2.6f, 5.8f)),
        MeshPart.At(PrimitiveType.Box, new Vector3(0, -0.15f, 0), new Vector3(1.2f, 0.3f, 7.6f))));

    /// <summary>
    /// The cylinder is thinned along its own axis first and then turned a quarter about z, which
    /// lays that axis along x, the axis the wheel spins about.
    /// </summary>
    static readonly Mesh WheelMesh = Mesh.Compose("TrafficWheel",
        new MeshPart(PrimitiveType.Cylinder, Matrix4x4.CreateScale(1f, 0.13f, 1f) * Matrix4x4.CreateRotationZ(MathF.PI / 2)),
        // A spoke, so that the turning shows.
        MeshPart.At(PrimitiveType.Box, new Vector3(0.14f, 0, 0), new Vector3(0.04f, 0.8f, 0.15f)));

    static readonly Mesh LampMesh = Mesh.Compose("TrafficLamp", MeshPart.At(PrimitiveType.Box, Vector3.Zero, new Vector3(0.35f, 0.2f, 0.06f)));

    /// <summary>
    /// A paint number is an index into this list, so reordering it recolours cars already given a
    /// number.
    /// </summary>
    static readonly Material[] Paints =
    [
        new("TrafficRed", new Color(0.72f, 0.1f, 0.1f)),
        new("TrafficBlue", new Color(0.15f, 0.3f, 0.7f)),
        new("TrafficSilver", new Color(0.72f, 0.74f, 0.76f)),
        new("TrafficGreen", new Color(0.16f, 0.5f, 0.25f)),
        new("TrafficYellow", new Color(0.9f, 0.75f, 0.15f)),
        new("TrafficWhite", new Color(0.92f, 0.92f, 0.9f)),
    ];

    static readonly Material Tyre = new("TrafficTyre", new Color(0.08f, 0.08f, 0.08f));
    /// <summary>
    /// Unlit, so the lamp keeps its full colour whatever light falls on it.
    /// </summary>
    static readonly Material HeadlightGlow = new("TrafficHeadlight", new Color(1f, 0.97f, 0.8f), MaterialShader.Unlit);
    static readonly Material BrakeGlow = new("TrafficBrakeLight", new Color(1f, 0.05f, 0.05f), MaterialShader.Unlit);

    public static int PaintCount => Paints.Length;

    /// <summary>Builds the model of <paramref name="kind"/> under <paramref name="parent"/>, painted with paint number <paramref name="paint"/>.</summary>
    public static TrafficCarModel Build(TrafficCarKind kind, SceneObject parent, int paint = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var shape = ShapeOf(kind);
        var scene = parent.Scene;
        var r = shape.WheelRadius;
        var bottom = -r;

        var body = scene.CreateObject("Body", parent);
        body.Transform.LocalPosition = new Vector3(0, bottom + shape.Size.Y / 2, 0);
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.Mesh = shape.Body;
        // The unsigned remainder accepts any number, negative ones included: 7 gives index 1, and
        // -1 becomes 4294967295, which gives index 3.
        bodyRenderer.SharedMaterial = Paints[(int)((uint)paint % (uint)Paints.Length)];

        var wheels = new SceneObject[4];
        var halfTrack = shape.Size.X / 2 - 0.1f;
        for (var i = 0; i < 4; i++)
        {
            var wheel = scene.CreateObject("Wheel" + i, parent);
            // Even wheels go to negative x and odd ones to positive x, while the first two sit at
            // the front: 0 and 1 front, 2 and 3 rear.
            var side = i % 2 == 0 ? -1f : 1f;
            wheel.Transform.LocalPosition = new Vector3(side * halfTrack, 0, i < 2 ? shape.WheelBase / 2 : -shape.WheelBase / 2);
            wheel.Transform.LocalScale = new Vector3(1, 2 * r, 2 * r);
            var renderer = wheel.AddComponent<MeshRenderer>();
            renderer.Mesh = WheelMesh;
            renderer.SharedMaterial = Tyre;
            wheels[i] = wheel;
        }

        var front = shape.Size.Z / 2 + 0.01f;
        // Height is chosen above the road, then lowered by the wheel radius to count from the
        // axle. A car gets 1.45 * 0.35 = 0.5075; van and truck reach the 0.75 cap.
        var lampHeight = bottom + Math.Min(0.75f, shape.Size.Y * 0.35f);
        var headlight = Lamps("Headlight", parent, new Vector3(shape.Size.X / 2 - 0.35f, lampHeight, front), HeadlightGlow);
        var breakLight = Lamps("BreakLight", parent, new Vector3(shape.Size.X / 2 - 0.3f, lampHeight, -front), BrakeGlow);
        return new TrafficCarModel(wheels, headlight, breakLight, shape.Size, r);
    }

    /// <summary>
    /// A whole traffic car standing on the road at <paramref name="roadPosition"/>: model, kinematic body and collider
    /// tagged "AiTraffic", a horn, and an <see cref="AITraffic"/> that drives <paramref name="pathGroup"/>.
    /// </summary>
    public static AITraffic CreateCar(Scene scene, string name, TrafficCarKind kind, SceneObject? pathGroup, Vector3 roadPosition,
        int paint = 0, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var car = scene.CreateObject(name, parent);
        // The tag must sit on the object that holds the RigidBody, since SensorHit.TagOf reads it
        // there.
        car.Tag = TrafficTag;
        var model = Build(kind, car, paint);
        // Set as a world position after Build, because the lift is the wheel radius the model
        // reports.
        car.Transform.Position = roadPosition + new Vector3(0, model.AxleHeight, 0);

        var body = car.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var collider = car.AddComponent<BoxCollider>();
        collider.Size = model.Size;
        collider.Center = model.BodyCentre;

        var horn = car.AddComponent<AudioSource>();
        horn.Clip = GeneratedClips.Horn;

        // The fields are filled only after the component is added. The ray offset set last comes
        // to 0 for a car, 0.4 for a van and 1.9 for a truck.
        var driver = car.AddComponent<AITraffic>();
        driver.PathGroup = pathGroup;
        driver.Wheel = [model.Wheels[0], model.Wheels[1], model.Wheels[2], model.Wheels[3]];
        driver.Headlight = model.Headlight;
        driver.BreakLight = model.BreakLight;
        // Long bodies move the rays forward so that every kind sees as far past its nose as a car does; a ray that
        // starts inside the car's own box does not see it.
        driver.SensorOrigin = MathF.Max(0f, model.Size.Z / 2 - CarShape.Size.Z / 2);
        return driver;
    }

    /// <summary>
    /// A kind without its own arm silently becomes a car, so a new one needs an arm here.
    /// </summary>
    static Shape ShapeOf(TrafficCarKind kind) => kind switch
    {
        TrafficCarKind.Van => VanShape,
        TrafficCarKind.Truck => TruckShape,
        _ => CarShape,
    };

    /// <summary>
    /// Mirrors one lamp position across x = 0 and hangs both lamps under a single group, so
    /// switching the group shows or hides the pair.
    /// </summary>
    static SceneObject Lamps(string name, SceneObject parent, Vector3 rightLamp, Material glow)
    {
        var group = parent.Scene.CreateObject(name, parent);
        for (var side = -1; side <= 1; side += 2)
        {
            var lamp = parent.Scene.CreateObject(name + (side < 0 ? "Left" : "Right"), group);
            lamp.Transform.LocalPosition = new Vector3(side * rightLamp.X, rightLamp.Y, rightLamp.Z);
            var renderer = lamp.AddComponent<MeshRenderer>();
            renderer.Mesh = LampMesh;
            renderer.SharedMaterial = glow;
        }
        group.SetActive(false);
        return group;
    }
}
