using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Addons;
using Busline.Game.Level;
using Busline.Game.Traffic;

namespace Busline.Game.Content.Prefabs;

/// <summary>
/// The parts of a parking lot: cones, barriers, parked cars, the marked bay with its stop board, and the parking
/// rules on the bus. Parking levels and the parking test yard build with these.
/// </summary>
public static class ParkingProps
{
    static readonly Color Mark = new(1f, 0.8f, 0.08f);

    /// <summary>
    /// Makes <paramref name="bus"/> a parking bus: the parking rules with their crash warning and sound, and a chase
    /// view that rides higher and looks down past the roof, since parking wants to see the ground round the bus.
    /// </summary>
    internal static ParkingMode Equip(Scene scene, SceneObject bus, SceneObject canvas, InGameManagerScript level)
    {
        if (bus.GetComponent<Busline.Engine.Cameras.ChaseCameraConfig>() is { } view)
        {
            view.Height = 8.5f;
            view.Distance = 15;
            view.LookAhead = 10;
        }
        var parking = bus.AddComponent<ParkingMode>();
        parking.CrashSound = CrashSound(scene);
        parking.CrashIcon = CrashIcon(canvas, level);
        return parking;
    }

    /// <summary>The orange of a cone and the white of its band, made once for every cone of a scene.</summary>
    internal static (Material Cone, Material Band) ConeLook() =>
        (new Material("Cone", new Color(1f, 0.45f, 0.08f)), new Material("Cone Band", new Color(0.95f, 0.95f, 0.95f)));

    internal static SceneObject Cone(Scene scene, SceneObject parent, Vector3 at, Material cone, Material band)
    {
        var o = Prop(scene, "Cone", parent, at, new Vector3(0.5f, 0.8f, 0.5f));
        Widgets.Solid(scene, "Base", Mesh.Box, new Vector3(0, 0.03f, 0), new Vector3(0.55f, 0.06f, 0.55f), cone, o);
        Widgets.Solid(scene, "Lower", Mesh.Cylinder, new Vector3(0, 0.22f, 0), new Vector3(0.36f, 0.16f, 0.36f), cone, o);
        Widgets.Solid(scene, "Band", Mesh.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.27f, 0.07f, 0.27f), band, o);
        Widgets.Solid(scene, "Tip", Mesh.Cylinder, new Vector3(0, 0.64f, 0), new Vector3(0.16f, 0.13f, 0.16f), cone, o);
        return o;
    }

    /// <summary>A red and white striped road barrier on two feet.</summary>
    internal static SceneObject Barrier(Scene scene, SceneObject parent, Vector3 at, float length)
    {
        var o = Prop(scene, "Barrier", parent, at, new Vector3(length, 1.1f, 0.4f));
        var red = new Material("Barrier Red", new Color(0.85f, 0.12f, 0.1f));
        var white = new Material("Barrier White", new Color(0.95f, 0.95f, 0.95f));
        const int stripes = 6;
        for (var i = 0; i < stripes; i++)
        {
            var x = -length / 2 + length * (i + 0.5f) / stripes;
            Widgets.Solid(scene, "Stripe", Mesh.Box, new Vector3(x, 0.85f, 0), new Vector3(length / stripes, 0.35f, 0.12f), i % 2 == 0 ? red : white, o);
        }
        foreach (var x in new[] { -length / 2 + 0.3f, length / 2 - 0.3f })
            Widgets.Solid(scene, "Foot", Mesh.Box, new Vector3(x, 0.35f, 0), new Vector3(0.12f, 0.7f, 0.5f), white, o);
        return o;
    }

    /// <summary>
    /// The marked bay round <paramref name="centre"/> (in <paramref name="parent"/>'s frame, its head towards +z): yellow
    /// side lines and mouth, a green wash, a P on the ground and the stop board at its head, which it returns.
    /// </summary>
    internal static SceneObject MarkedBay(Scene scene, SceneObject parent, Vector3 centre, float width, float length)
    {
        var yellow = new Material("Marked Bay", Mark, MaterialShader.Unlit);
        foreach (var side in new[] { -0.5f, 0.5f })
            Widgets.Solid(scene, "Bay Line", Mesh.Box, centre + new Vector3(side * width, 0.025f, 0), new Vector3(0.3f, 0.02f, length), yellow, parent).IsStatic = true;
        Widgets.Solid(scene, "Bay Mouth", Mesh.Box, centre + new Vector3(0, 0.026f, -length / 2), new Vector3(width, 0.02f, 0.3f), yellow, parent).IsStatic = true;
        var zone = new Material("Bay Zone", new Color(0.2f, 0.85f, 0.35f, 0.22f), MaterialShader.Unlit);
        Widgets.Solid(scene, "Bay Zone", Mesh.Box, centre + new Vector3(0, 0.022f, 0), new Vector3(width - 0.3f, 0.02f, length - 0.3f), zone, parent).IsStatic = true;
        Letter(scene, parent, yellow, centre + new Vector3(0, 0.028f, -1));
        var board = StopBoard(scene, parent, centre + new Vector3(0, 0, length / 2 - 0.4f), width);
        // A volume from a little inside the board's face to behind it: it holds a bus that pushes on into the board,
        // and only after the bumper's contact has stored the progress (a volume reached first would stop the bus
        // with nothing stored).
        var hold = scene.CreateObject("ParkingEndPoint Volume", board);
        hold.Tag = ParkingMode.EndPointTag;
        var volume = hold.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(width - 1.2f, 1.3f, 0.5f);
        volume.Center = new Vector3(0, 0.65f, 0.2f);
        return board;
    }

    /// <summary>A big P painted on the ground of the marked bay, reading from the lane.</summary>
    internal static SceneObject Letter(Scene scene, SceneObject parent, Material paint, Vector3 at)
    {
        var p = scene.CreateObject("Bay P", parent);
        p.Transform.LocalPosition = at;
        // Forward is north, the bus drives towards +z: the P's top is the far end.
        Widgets.Solid(scene, "Stem", Mesh.Box, new Vector3(-0.6f, 0, 0), new Vector3(0.4f, 0.02f, 4f), paint, p).IsStatic = true;
        Widgets.Solid(scene, "Top", Mesh.Box, new Vector3(0, 0, 1.8f), new Vector3(1.6f, 0.02f, 0.4f), paint, p).IsStatic = true;
        Widgets.Solid(scene, "Middle", Mesh.Box, new Vector3(0, 0, 0.2f), new Vector3(1.6f, 0.02f, 0.4f), paint, p).IsStatic = true;
        Widgets.Solid(scene, "Bowl", Mesh.Box, new Vector3(0.6f, 0, 1f), new Vector3(0.4f, 0.02f, 2f), paint, p).IsStatic = true;
        return p;
    }

    /// <summary>A traffic car standing parked, lights off, as a prop.</summary>
    internal static SceneObject ParkedCar(Scene scene, SceneObject parent, TrafficCarKind kind, int paint, Vector3 at)
    {
        var car = scene.CreateObject("Parked " + kind, parent);
        car.Tag = ParkingMode.PropTag;
        var model = TrafficCarModels.Build(kind, car, paint);
        model.Headlight.SetActive(false);
        model.BreakLight.SetActive(false);
        car.Transform.LocalPosition = at + new Vector3(0, model.AxleHeight, 0);
        var collider = car.AddComponent<BoxCollider>();
        collider.Size = model.Size;
        collider.Center = model.BodyCentre;
        return car;
    }

    /// <summary>The end point: a yellow and black board at bumper height across the head of the marked bay.</summary>
    static SceneObject StopBoard(Scene scene, SceneObject parent, Vector3 at, float bayWidth)
    {
        var board = scene.CreateObject("ParkingEndPoint", parent);
        board.Tag = ParkingMode.EndPointTag;
        board.Transform.LocalPosition = at;
        var collider = board.AddComponent<BoxCollider>();
        collider.Size = new Vector3(bayWidth - 1.2f, 1.3f, 0.3f);
        collider.Center = new Vector3(0, 0.65f, 0);
        var yellow = new Material("Stop Board Yellow", Mark);
        var black = new Material("Stop Board Black", new Color(0.08f, 0.08f, 0.08f));
        const int stripes = 7;
        var width = bayWidth - 1.2f;
        for (var i = 0; i < stripes; i++)
        {
            var x = -width / 2 + width * (i + 0.5f) / stripes;
            Widgets.Solid(scene, "Stripe", Mesh.Box, new Vector3(x, 0.85f, 0), new Vector3(width / stripes, 0.5f, 0.2f), i % 2 == 0 ? yellow : black, board);
        }
        foreach (var x in new[] { -width / 2, width / 2 })
            Widgets.Solid(scene, "Post", Mesh.Box, new Vector3(x, 0.55f, 0), new Vector3(0.18f, 1.1f, 0.18f), black, board);
        // A P sign on a pole beside the board, so the bay reads from across the lot.
        var sign = new Material("Parking Sign", new Color(0.1f, 0.3f, 0.8f), MaterialShader.Unlit);
        var pole = new Material("Sign Pole", new Color(0.6f, 0.6f, 0.62f));
        Widgets.Solid(scene, "Sign Pole", Mesh.Cylinder, new Vector3(width / 2 + 0.7f, 1.5f, 0.3f), new Vector3(0.12f, 1.5f, 0.12f), pole, board);
        Widgets.Solid(scene, "Sign", Mesh.Box, new Vector3(width / 2 + 0.7f, 3.3f, 0.3f), new Vector3(1f, 1f, 0.08f), sign, board);
        // Stood up on the sign's face, towards the lane.
        var letter = Letter(scene, board, new Material("Sign Letter", Color.White, MaterialShader.Unlit), Vector3.Zero);
        letter.Transform.LocalPosition = new Vector3(width / 2 + 0.7f, 3.3f, 0.2f);
        letter.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        letter.Transform.LocalScale = Vector3.One * 0.2f;
        return board;
    }

    /// <summary>An obstacle with its collider on the tagged object; the drawn parts go under it.</summary>
    internal static SceneObject Prop(Scene scene, string name, SceneObject parent, Vector3 at, Vector3 size)
    {
        var o = scene.CreateObject(name, parent);
        o.Tag = ParkingMode.PropTag;
        o.Transform.LocalPosition = at;
        var collider = o.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = new Vector3(0, size.Y / 2, 0);
        return o;
    }

    internal static SceneObject CrashSound(Scene scene)
    {
        var o = scene.CreateObject("CrashSound");
        var source = o.AddComponent<AudioSource>();
        // The blast, high and soft, is a bump of metal on plastic.
        source.Clip = GeneratedClips.Explosion;
        source.Pitch = 2.2f;
        source.Volume = 0.5f;
        source.PlayOnAwake = true;
        o.AddComponent<ShowFor>().Seconds = 0.8f;
        o.SetActive(false);
        return o;
    }

    internal static SceneObject CrashIcon(SceneObject canvas, InGameManagerScript level)
    {
        var icon = Widgets.Panel(canvas, "CrashIcon", new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(300, 76), new Color(0.85f, 0.12f, 0.1f, 0.92f), corner: 18);
        icon.RaycastTarget = false;
        var mark = Widgets.Panel(icon.SceneObject, "Warning", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(52, 52), Color.White, corner: 26);
        mark.RaycastTarget = false;
        Widgets.Text(mark.SceneObject, "Mark", "!", Vector2.Zero, Vector2.Zero, new Vector2(52, 52), 40, new Color(0.85f, 0.12f, 0.1f));
        var text = Widgets.Text(icon.SceneObject, "Caption", "", new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(210, 60), 30, Color.White);
        LevelUi.Pair(level, text.SceneObject, "Crash!", "撞到了！", 30, Color.White);
        icon.SceneObject.AddComponent<ShowFor>().Seconds = 1.5f;
        icon.SceneObject.SetActive(false);
        return icon.SceneObject;
    }
}
