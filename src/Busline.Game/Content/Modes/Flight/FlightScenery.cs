using System.Numerics;
using Busline.Engine;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;
using Busline.Game.Addons;
using Busline.Game.Content.Prefabs;
using Busline.Game.Content.Levels;

namespace Busline.Game.Content.Modes.Flight;

/// <summary>
/// What a fly level puts up beside the city: the take-off pad with its trigger, the rings in the air, the landing strip
/// with its trigger and gate, and the balloons. The pad and strip are painted on the lane and have no collider of their
/// own, so the bus rolls onto them without a bump.
/// </summary>
public static class FlightScenery
{
    public const string FlyTriggerTag = Tags.FlyTrigger;
    public const string CheckpointTag = Tags.FlyCheckpoint;
    public const string LandTriggerTag = Tags.LandTrigger;

    public const float PadLength = 30f;
    public const float StripLength = 90f;
    public const float RingRadius = 5.5f;
    /// <summary>The ring's volume: generous, so a bus that clips the ring's edge still counts it.</summary>
    static readonly Vector3 RingVolume = new(2 * RingRadius + 1, 2 * RingRadius + 1, 4f);
    /// <summary>The landing volume stands over the start of the strip, from the ground to well above a low approach.</summary>
    public static readonly Vector3 LandVolume = new(12f, 18f, 8f);

    static Material Plain(string name, Color color, MaterialShader shader = MaterialShader.Lit) => new(name, color, shader);

    /// <summary>The pad on the lane at <paramref name="place"/>: blue deck, yellow chevrons, lit side rails; returns the take-off trigger.</summary>
    public static SceneObject Pad(Scene scene, SceneObject parent, LanePlace place)
    {
        var pad = Placed(scene, "Take-off Pad", parent, place.Position, place.Heading);
        var deck = Plain("Pad Deck", new Color(0.16f, 0.3f, 0.55f));
        var chevron = Plain("Pad Chevron", new Color(1f, 0.82f, 0.1f), MaterialShader.Unlit);
        var rail = Plain("Pad Rail", new Color(0.85f, 0.85f, 0.88f));
        var lamp = Plain("Pad Lamp", new Color(0.3f, 1f, 0.45f), MaterialShader.Unlit);
        Widgets.Solid(scene, "Deck", Mesh.Box, new Vector3(0, 0.035f, PadLength / 2), new Vector3(6.4f, 0.03f, PadLength), deck, pad);
        for (var i = 0; i < 5; i++)
            foreach (var side in new[] { -1f, 1f })
            {
                var bar = Widgets.Solid(scene, "Chevron", Mesh.Box, new Vector3(side * 1.2f, 0.055f, 5f + i * 5f), new Vector3(2.8f, 0.02f, 0.7f), chevron, pad);
                bar.Transform.LocalEulerAngles = new Vector3(0, side * -35f, 0);
            }
        foreach (var side in new[] { -1f, 1f })
        {
            Widgets.Solid(scene, "Rail", Mesh.Box, new Vector3(side * 3.5f, 0.35f, PadLength / 2), new Vector3(0.25f, 0.5f, PadLength), rail, pad);
            for (var z = 2f; z < PadLength; z += 4f)
                Widgets.Solid(scene, "Rail Lamp", Mesh.Box, new Vector3(side * 3.5f, 0.7f, z), new Vector3(0.35f, 0.2f, 0.35f), lamp, pad);
        }
        // An arch over the start of the pad, seen from down the street long before the flat deck is.
        foreach (var side in new[] { -1f, 1f })
            Widgets.Solid(scene, "Arch Post", Mesh.Box, new Vector3(side * 3.6f, 3.5f, 1f), new Vector3(0.35f, 7f, 0.35f), rail, pad);
        Widgets.Solid(scene, "Arch Bar", Mesh.Box, new Vector3(0, 7f, 1f), new Vector3(7.6f, 0.9f, 0.4f), chevron, pad);
        foreach (var side in new[] { -1f, 1f })
        {
            var wing = Widgets.Solid(scene, "Arch Chevron", Mesh.Box, new Vector3(side * 0.9f, 7f, 0.75f), new Vector3(1.6f, 0.3f, 0.1f), deck, pad);
            wing.Transform.LocalEulerAngles = new Vector3(0, 0, side * -30f);
        }
        var icon = pad.AddComponent<MinimapItem>();
        icon.Shape = MinimapIconShape.Disc;
        icon.Color = new Color(0.2f, 0.55f, 1f);
        icon.Size = 9;
        icon.Show();

        var trigger = Volume(scene, "FlyTrigger", pad, FlyTriggerTag, new Vector3(0, 2f, 5f), new Vector3(7f, 4f, 5f));
        return trigger;
    }

    /// <summary>A ring standing across the way from <paramref name="from"/> to its centre; hidden until it is the next one.</summary>
    public static SceneObject Ring(Scene scene, SceneObject parent, int number, Vector3 centre, Vector3 from)
    {
        var way = centre - from;
        way.Y = 0;
        var heading = way.LengthSquared() > 1e-4f ? CityLayout.HeadingOf(Vector3.Normalize(way)) : 0f;
        var ring = Placed(scene, "Checkpoint " + number, parent, centre, heading);
        ring.Tag = CheckpointTag;
        var box = ring.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = RingVolume;
        var rim = Plain("Ring", new Color(1f, 0.45f, 0.1f), MaterialShader.Unlit);
        var stripe = Plain("Ring Stripe", new Color(1f, 0.95f, 0.3f), MaterialShader.Unlit);
        const int segments = 20;
        var piece = 2 * MathF.PI * RingRadius / segments + 0.15f;
        for (var i = 0; i < segments; i++)
        {
            var a = i * 2 * MathF.PI / segments;
            var at = new Vector3(MathF.Cos(a) * RingRadius, MathF.Sin(a) * RingRadius, 0);
            var s = Widgets.Solid(scene, "Rim", Mesh.Box, at, new Vector3(0.7f, piece, 0.7f), i % 2 == 0 ? rim : stripe, ring);
            s.Transform.LocalEulerAngles = new Vector3(0, 0, a * Angles.Rad2Deg);
        }
        ring.SetActive(false);
        return ring;
    }

    /// <summary>The strip on the lane at <paramref name="place"/>: threshold bars, centre dashes, edge lights; returns the landing trigger with its gate.</summary>
    public static SceneObject Strip(Scene scene, SceneObject parent, LanePlace place)
    {
        var strip = Placed(scene, "Landing Strip", parent, place.Position, place.Heading);
        var tarmac = Plain("Strip Tarmac", new Color(0.17f, 0.17f, 0.19f));
        var white = Plain("Strip Paint", new Color(0.95f, 0.95f, 0.95f), MaterialShader.Unlit);
        var edge = Plain("Strip Light", new Color(1f, 0.75f, 0.2f), MaterialShader.Unlit);
        Widgets.Solid(scene, "Tarmac", Mesh.Box, new Vector3(0, 0.033f, StripLength / 2), new Vector3(6.8f, 0.03f, StripLength), tarmac, strip);
        for (var i = 0; i < 6; i++)
            Widgets.Solid(scene, "Threshold", Mesh.Box, new Vector3(-2.6f + i * 1.04f, 0.052f, 3f), new Vector3(0.6f, 0.02f, 5f), white, strip);
        for (var z = 10f; z < StripLength - 4; z += 8f)
            Widgets.Solid(scene, "Centre Dash", Mesh.Box, new Vector3(0, 0.052f, z + 2), new Vector3(0.35f, 0.02f, 4f), white, strip);
        foreach (var side in new[] { -1f, 1f })
            for (var z = 0f; z <= StripLength; z += 6f)
                Widgets.Solid(scene, "Edge Light", Mesh.Box, new Vector3(side * 3.6f, 0.15f, z), new Vector3(0.3f, 0.25f, 0.3f), edge, strip);
        var icon = strip.AddComponent<MinimapItem>();
        icon.Shape = MinimapIconShape.Disc;
        icon.Color = new Color(0.3f, 0.9f, 0.4f);
        icon.Size = 9;
        icon.Show();

        var trigger = Volume(scene, "LandTrigger", strip, LandTriggerTag, new Vector3(0, LandVolume.Y / 2, 2f), LandVolume);
        // The gate the bus aims for once it is the next one: two posts and a bar over the strip's start.
        var gate = Plain("Landing Gate", new Color(0.25f, 0.95f, 0.4f), MaterialShader.Unlit);
        foreach (var side in new[] { -1f, 1f })
            Widgets.Solid(scene, "Gate Post", Mesh.Box, new Vector3(side * 5.5f, 5f, -2f), new Vector3(0.5f, 10f, 0.5f), gate, trigger);
        Widgets.Solid(scene, "Gate Bar", Mesh.Box, new Vector3(0, 10f, -2f), new Vector3(11.5f, 0.5f, 0.5f), gate, trigger);
        trigger.SetActive(false);
        return trigger;
    }

    static SceneObject Placed(Scene scene, string name, SceneObject parent, Vector3 at, float heading)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Angles.Deg2Rad);
        return o;
    }

    static SceneObject Volume(Scene scene, string name, SceneObject parent, string tag, Vector3 at, Vector3 size)
    {
        var v = scene.CreateObject(name, parent);
        v.Tag = tag;
        v.Transform.LocalPosition = at;
        var box = v.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return v;
    }
}
