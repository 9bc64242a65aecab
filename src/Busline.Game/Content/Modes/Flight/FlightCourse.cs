using System.Numerics;
using System.Text.Json;
using Busline.Engine;
using Busline.Engine.Minimap;
using Busline.Game.Addons;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes.Flight;

/// <summary>
/// A fly level's course on its level controller: the take-off pad, the rings and the landing strip in flying order,
/// and the way the level goes on. The route's stops wait hidden until the bus has come down on the strip, so the only
/// way to them is through the air. It keeps the run's take-offs and landings for the summary.
/// </summary>
public sealed class FlightCourse : Component
{
    public InGameManagerScript? Level;

    /// <summary>Where the strip's lane starts and runs, for those who line the bus up with it.</summary>
    public Vector3 StripStart;
    public Vector3 StripDirection;

    /// <summary>The first-timer's hint shown at the first take-off, or null.</summary>
    public SceneObject? AirHint;

    /// <summary>The rings' count: the checkpoints between the take-off and the landing trigger.</summary>
    public int Rings;

    public int TakeOffs { get; private set; }
    public int Landings { get; private set; }

    /// <summary>Touching down after a landing with the bus's roof still up: the bus came down on its wheels.</summary>
    public int UprightLandings { get; private set; }

    bool wasFlying;
    bool stopsShown;
    float landedFor = -1;

    /// <summary>Rings flown through so far.</summary>
    public int RingsPassed
    {
        get
        {
            if (Level?.gamescript is not { } bus) return 0;
            // The counter stands on the next volume: 1 on the first ring, the landing trigger's once every ring is flown.
            return Math.Clamp(bus.FlyCheckpoint - 1, 0, Rings);
        }
    }

    protected override void Update()
    {
        if (Level == null) return;
        var flying = Level.FlymodeOn;
        if (flying && !wasFlying && TakeOffs++ == 0) AirHint?.SetActive(true);
        if (!flying && wasFlying)
        {
            Landings++;
            landedFor = 0;
        }
        wasFlying = flying;
        if (landedFor >= 0)
        {
            // A second on the wheels: the fall from the landing height is over.
            landedFor += Time.DeltaTime;
            if (landedFor >= 1.5f)
            {
                landedFor = -1;
                if (Level.bus is { } b && Vector3.Dot(b.Transform.Up, Vector3.UnitY) > 0.9f) UprightLandings++;
            }
        }
        if (!stopsShown && Landings > 0 && !flying) ShowStops();
    }

    /// <summary>Hides the route's first stop until the landing.</summary>
    public void HideStops()
    {
        if (Level == null || Level.bussmarks.Count == 0) return;
        Level.bussmarks[0].SetActive(false);
        Level.bussmarks[0].GetComponent<MinimapItem>()?.Hide();
    }

    void ShowStops()
    {
        stopsShown = true;
        if (Level!.bussmarks.Count == 0) return;
        Level.bussmarks[0].SetActive(true);
        Level.bussmarks[0].GetComponent<MinimapItem>()?.Show();
    }

    /// <summary>The summary's flight block.</summary>
    public void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject("flight");
        json.WriteNumber("takeOffs", TakeOffs);
        json.WriteNumber("landings", Landings);
        json.WriteNumber("uprightLandings", UprightLandings);
        json.WriteNumber("rings", Rings);
        json.WriteNumber("ringsPassed", RingsPassed);
        json.WriteNumber("balloons", Level?.bus?.GetComponent<Balloon>()?.score ?? 0);
        json.WriteEndObject();
    }
}
