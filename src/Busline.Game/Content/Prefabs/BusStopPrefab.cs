using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;
using Busline.Game.Route;

namespace Busline.Game.Content.Prefabs;

/// <summary>
/// A bus stop: the mark across the lane that catches the bus ("busstopmark", or "busstopmarkFinal" for the last one,
/// tagged "triggerdetector") with its stop data and map icon, a shelter on the kerb to the right, and the stop's
/// walkers. Boarding walkers wait by the shelter; alighting walkers ride in the bus until the doors open.
/// </summary>
public static class BusStopPrefab
{
    /// <summary>The mark's size across and along the lane.</summary>
    public const float MarkWidth = 8f;
    public const float MarkLength = 6f;

    /// <summary>How far right of the lane's middle the shelter stands.</summary>
    public const float KerbOffset = 7f;

    /// <summary>
    /// How far before the mark's middle the bus stands when it is caught: its front has just reached the mark, so its
    /// front door is about here.
    /// </summary>
    public const float DoorBack = MarkLength / 2 + 6f - PlayerBusPrefab.FrontDoorZ;

    /// <summary>
    /// Builds stop <paramref name="index"/> (its place in the level's marks) at <paramref name="position"/> in the
    /// middle of the lane, the bus arriving along <paramref name="headingDegrees"/>. It has
    /// <paramref name="passengers"/> walkers that get on (<paramref name="boarding"/>) or off, and as many passes
    /// through the door close the doors. Walkers take seats from <paramref name="firstSeat"/> on. Returns the stop
    /// data; its object is the mark to list in the level's marks.
    /// </summary>
    public static busstop Build(Scene scene, Vector3 position, float headingDegrees, int index, bool boarding, int passengers, bool final,
        int firstSeat = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfNegative(passengers);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * Angles.Deg2Rad);
        var root = scene.CreateObject($"Bus Stop {index}");
        root.Transform.SetPositionAndRotation(position, turn);

        var mark = Mark(scene, root, final);
        var stop = mark.AddComponent<busstop>();
        stop.BusstopNumber = index;
        stop.pickPassengers = boarding;
        stop.TotalPassengers = final ? 0 : passengers;
        Shelter(scene, root, final);
        if (!final) stop.Passengers = Walkers(scene, root, index, boarding, passengers, firstSeat);
        return stop;
    }

    static SceneObject Mark(Scene scene, SceneObject root, bool final)
    {
        var name = final ? GameController.FinalMarkName : GameController.StopMarkName;
        var color = final ? new Color(0.95f, 0.25f, 0.2f) : new Color(0.2f, 0.55f, 1f);
        var mark = scene.CreateObject(name, root);
        mark.Tag = Tags.StopMark;
        var trigger = mark.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(MarkWidth, 4, MarkLength);
        trigger.Center = new Vector3(0, 2, 0);
        var zone = new Material(name + " Zone", new Color(color.R, color.G, color.B, 0.35f), MaterialShader.Unlit);
        Widgets.Solid(scene, "Zone", Mesh.Box, new Vector3(0, 0.03f, 0), new Vector3(MarkWidth - 1, 0.02f, MarkLength), zone, mark);
        var edge = new Material(name + " Edge", color, MaterialShader.Unlit);
        foreach (var z in new[] { -MarkLength / 2, MarkLength / 2 })
            Widgets.Solid(scene, "Line", Mesh.Box, new Vector3(0, 0.035f, z), new Vector3(MarkWidth - 1, 0.02f, 0.25f), edge, mark);
        var item = mark.AddComponent<MinimapItem>();
        item.Color = color;
        item.Size = 9;
        return mark;
    }

    /// <summary>A kerb, a roofed shelter with a bench and a sign pole, beside the place where the bus's front door stops.</summary>
    static void Shelter(Scene scene, SceneObject root, bool final)
    {
        var kerb = new Material("Kerb", new Color(0.78f, 0.78f, 0.76f));
        var steel = new Material("Shelter Steel", new Color(0.55f, 0.57f, 0.6f));
        var pane = new Material("Shelter Glass", new Color(0.6f, 0.75f, 0.85f, 0.4f));
        var roof = new Material("Shelter Roof", final ? new Color(0.85f, 0.25f, 0.2f) : new Color(0.2f, 0.45f, 0.85f));
        var shelter = scene.CreateObject("Shelter", root);
        shelter.Transform.LocalPosition = new Vector3(KerbOffset, 0, -DoorBack);
        Widgets.Solid(scene, "Platform", Mesh.Box, new Vector3(0, 0.06f, 0), new Vector3(4f, 0.12f, 12f), kerb, shelter).IsStatic = true;
        foreach (var z in new[] { -1.6f, 1.6f })
            Widgets.Solid(scene, "Post", Mesh.Box, new Vector3(1.5f, 1.3f, z), new Vector3(0.1f, 2.4f, 0.1f), steel, shelter).IsStatic = true;
        Widgets.Solid(scene, "Back Pane", Mesh.Box, new Vector3(1.55f, 1.3f, 0), new Vector3(0.05f, 2f, 3.2f), pane, shelter).IsStatic = true;
        Widgets.Solid(scene, "Roof", Mesh.Box, new Vector3(0.9f, 2.55f, 0), new Vector3(1.6f, 0.1f, 3.6f), roof, shelter).IsStatic = true;
        Widgets.Solid(scene, "Bench", Mesh.Box, new Vector3(1.15f, 0.6f, 0), new Vector3(0.45f, 0.08f, 2.6f), steel, shelter).IsStatic = true;
        Widgets.Solid(scene, "Pole", Mesh.Cylinder, new Vector3(-1.3f, 1.5f, 2.6f), new Vector3(0.12f, 1.5f, 0.12f), steel, shelter).IsStatic = true;
        Widgets.Solid(scene, "Sign", Mesh.Box, new Vector3(-1.3f, 3.1f, 2.6f), new Vector3(0.08f, 0.6f, 0.9f), roof, shelter).IsStatic = true;
    }

    /// <summary>
    /// Boarding walkers wait in a loose group on the platform, facing the road; alighting ones are hidden until the
    /// doors open and take the bus's waypoints from there on.
    /// </summary>
    static SceneObject[] Walkers(Scene scene, SceneObject root, int index, bool boarding, int count, int firstSeat)
    {
        var walkers = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            var figure = Figures.Walker(scene, $"Passenger {index}-{i}", index * 3 + i, root);
            figure.Transform.LocalPosition = new Vector3(KerbOffset - 1.4f + i % 3 * 0.9f, 0.12f, -DoorBack + 1.6f - i * 0.7f);
            figure.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
            var body = figure.AddComponent<RigidBody>();
            body.IsKinematic = true;
            var box = figure.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.4f, 1.7f, 0.4f);
            box.Center = new Vector3(0, 0.9f, 0);
            var walker = figure.AddComponent<characterControll>();
            walker.passengerNo = (firstSeat + i) % PlayerBusPrefab.SeatCount;
            walker.PickPassengers = boarding;
            walker.currentWaypoint = boarding ? 0 : characterControll.AlightWaypoint + 1;
            if (!boarding) figure.SetActive(false);
            walkers[i] = figure;
        }
        return walkers;
    }
}
