using System.Numerics;
using Busline.Engine;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;
using Busline.Game.Level;
using Busline.Game.Traffic;

namespace Busline.Game.Content.Prefabs;

/// <summary>The parts of a race against the AI bus: its stop with waiting passengers, finish gates and the race volumes.</summary>
public static class RaceProps
{
    /// <summary>The player's race stop is on this layer, so the AI bus (layer 14) never enters it.</summary>
    public const int RacerStopLayer = 13;

    /// <summary>
    /// An AI bus's stop in its lane at <paramref name="at"/>, the bus arriving along <paramref name="heading"/>: the stop
    /// volume, a sign <paramref name="kerb"/> metres to the lane's right and two passengers waiting beside it.
    /// </summary>
    public static void AiStop(Scene scene, InGameManagerScript level, AICarScript ai, Vector3 at, float heading, float kerb)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Angles.Deg2Rad);
        var along = Vector3.Transform(Vector3.UnitZ, turn);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        level.AiBusStop = Volume(scene, "AI Bus Stop", Tags.AiBusStop, at, null, heading);
        StopSign(scene, "AI Stop Sign", at + right * kerb, new Color(0.95f, 0.25f, 0.2f)).Transform.Rotation = turn;
        ai.DummyPassenger1 = Passenger(scene, "Waiting Passenger 1", at + right * (kerb - 0.8f) + along * 2f, new Color(0.2f, 0.45f, 0.85f));
        ai.DummyPassenger2 = Passenger(scene, "Waiting Passenger 2", at + right * (kerb - 0.6f) - along * 1.5f, new Color(0.3f, 0.65f, 0.3f));
    }

    static SceneObject Passenger(Scene scene, string name, Vector3 at, Color coat)
    {
        var person = scene.CreateObject(name);
        person.Transform.Position = at;
        Widgets.Solid(scene, "Body", Mesh.Capsule, new Vector3(0, 0.85f, 0), new Vector3(0.5f, 0.55f, 0.5f), new Material(name + " Coat", coat), person);
        Widgets.Solid(scene, "Head", Mesh.Sphere, new Vector3(0, 1.6f, 0), new Vector3(0.3f, 0.3f, 0.3f), new Material(name + " Face", new Color(0.9f, 0.72f, 0.58f)), person);
        return person;
    }

    /// <summary>A finish gate across one lane: two posts and a banner.</summary>
    public static SceneObject Finish(Scene scene, Color banner)
    {
        var gate = scene.CreateObject("Gate");
        var post = new Material("Gate Post", new Color(0.85f, 0.85f, 0.85f));
        foreach (var x in new[] { -2.3f, 2.3f })
            Widgets.Solid(scene, "Post", Mesh.Box, new Vector3(x, 2.2f, 0), new Vector3(0.25f, 4.4f, 0.25f), post, gate);
        Widgets.Solid(scene, "Banner", Mesh.Box, new Vector3(0, 4.2f, 0), new Vector3(4.8f, 0.7f, 0.12f), new Material("Banner", banner, MaterialShader.Unlit), gate);
        return gate;
    }

    /// <summary>A trigger volume across one lane, tagged for the AI bus or the player's bus, with what shows it.</summary>
    public static SceneObject Volume(Scene scene, string name, string tag, Vector3 at, SceneObject? look, float heading = 0)
    {
        var volume = scene.CreateObject(name);
        volume.Tag = tag;
        volume.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Angles.Deg2Rad));
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 4f, 3f);
        box.Center = new Vector3(0, 2f, 0);
        look?.SetParent(volume, keepWorldPose: false);
        return volume;
    }

    /// <summary>A stop by the road: pole, sign, kerb and its dot on the map.</summary>
    public static SceneObject StopSign(Scene scene, string name, Vector3 at, Color color)
    {
        var mark = scene.CreateObject(name);
        mark.Transform.Position = at;
        var sign = new Material(name + " Sign", color);
        Widgets.Solid(scene, "Pole", Mesh.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(0.15f, 1.5f, 0.15f), new Material("Pole", new Color(0.6f, 0.6f, 0.62f)), mark);
        Widgets.Solid(scene, "Sign", Mesh.Box, new Vector3(0, 3.1f, 0), new Vector3(0.9f, 0.6f, 0.08f), sign, mark);
        Widgets.Solid(scene, "Kerb", Mesh.Box, new Vector3(0, 0.08f, 0), new Vector3(2.5f, 0.16f, 14f), new Material("Kerb", new Color(0.8f, 0.8f, 0.78f)), mark);
        var item = mark.AddComponent<MinimapItem>();
        item.Color = color;
        item.Size = 9;
        return mark;
    }
}
