using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;
using Busline.Engine.Vehicles;
using Busline.Game.Content.Prefabs;
using Busline.Game.Level;
using Busline.Game.Traffic;

namespace Busline.Game.Content;

/// <summary>
/// The rival bus of race levels: the box-built bus in red, on four tuned wheels, with an engine note, a horn, a
/// headlight flash and an <see cref="AICarScript"/> set up to race a path at about 40 km/h.
/// </summary>
public static class AiBusPrefab
{
    /// <summary>The AI bus's physics layer; race levels switch off its collisions with layer 13.</summary>
    public const int Layer = 14;

    /// <summary>Tagged as traffic, so that traffic cars told to watch for "Traffic" queue behind it rather than push it.</summary>
    public const string Tag = Tags.Traffic;

    public const float Mass = 5000f;

    /// <summary>Builds the AI bus at <paramref name="at"/> heading <paramref name="headingDegrees"/> about the vertical, racing <paramref name="pathGroup"/>.</summary>
    public static AICarScript Create(Scene scene, string name, Vector3 at, float headingDegrees, SceneObject? pathGroup, InGameManagerScript? level)
    {
        var parts = BusBodies.Build(scene, name, at, BusBodies.RivalRed, Layer);
        BusBodies.Tune(parts, VehicleTuning.CityBus, Mass);
        var bus = parts.Bus;
        bus.Tag = Tag;
        bus.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * Angles.Deg2Rad);

        var engine = bus.AddComponent<AudioSource>();
        engine.Clip = GeneratedClips.EngineHum;
        engine.Loop = true;
        engine.Volume = 0.3f;
        engine.PlayOnAwake = true;

        var flash = scene.CreateObject("Headlight Flash", bus);
        var glow = new Material(name + " Flash", new Color(1f, 1f, 0.85f), MaterialShader.Unlit);
        foreach (var x in new[] { -0.9f, 0.9f })
            Widgets.Solid(scene, "Flash Lamp", Mesh.Box, new Vector3(x, 0.9f, 6.08f), new Vector3(0.55f, 0.32f, 0.06f), glow, flash);

        var icon = bus.AddComponent<MinimapItem>();
        icon.Shape = MinimapIconShape.Arrow;
        icon.Size = 12;
        icon.Color = BusBodies.RivalRed.Paint;

        var ai = bus.AddComponent<AICarScript>();
        ai.PathGroup = pathGroup;
        // A bus steers at its next waypoint in proportion to the bearing: a wide lock and a short reach keep it in lane.
        ai.maxSteer = 35f;
        ai.distFrompath = 4f;
        ai.maxTorque = 1000f;
        ai.topSpeed = 20f;
        ai.decellerationSpeed = 3000f;
        ai.decellerationSpeed2 = 1500f;
        ai.gearRatio = [7, 13, 18, 23];
        ai.sensorPlace = 1.2f;
        // Six metres past the nose: time to match a slower car's speed, and short enough that in the bends the rays
        // do not reach across into the oncoming lane.
        ai.sensorLength = 8f;
        ai.wheelFL = parts.FrontLeft;
        ai.wheelFR = parts.FrontRight;
        ai.wheelRL = parts.RearLeft;
        ai.wheelRR = parts.RearRight;
        ai.centerOfmass = VehicleTuning.CityBus.CenterOfMass;
        ai.HornSound = GeneratedClips.Horn;
        ai.HeadLightFlASH = flash;
        ai.gameScript = level;
        if (level != null) level.AiBuss = bus;
        return ai;
    }
}
