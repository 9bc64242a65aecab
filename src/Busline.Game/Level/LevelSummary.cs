using System.Text.Json;

namespace Busline.Game.Level;

/// <summary>The running level's state for the run summary: how it ended, its timer, whether it is paused, its next stop.</summary>
public static class LevelSummary
{
    /// <summary>The writer of the level's block, or null outside a level.</summary>
    public static Action<Utf8JsonWriter>? ForRunningLevel() =>
        InGameManagerScript.instance is { IsDestroyed: false } level ? json => Write(json, level) : null;

    static void Write(Utf8JsonWriter json, InGameManagerScript level)
    {
        json.WriteStartObject();
        json.WriteBoolean("missionComplete", level.MissionComplete);
        json.WriteBoolean("missionFailed", level.MissionFailed);
        // A parking bay shows the completion panel without the completion state.
        json.WriteBoolean("completionPanel", level.MissionCompletePanel is { ActiveInHierarchy: true });
        // A mine's blast shows the failure panel without raising the failure flag.
        json.WriteBoolean("failurePanel", level.MissonFailedPanel is { ActiveInHierarchy: true });
        json.WriteBoolean("timeFinished", level.TimeFinished);
        json.WriteNumber("timer", Math.Round(level.timer, 3));
        json.WriteBoolean("paused", level.IsAlreadyPaused);
        // Where the player's bus stands, to the decimetre: a replay shows by it that the bus drove, or stood still.
        if (level.bus is { } bus)
        {
            var at = bus.Transform.Position;
            json.WriteStartArray("busPosition");
            json.WriteNumberValue(Math.Round(at.X, 1));
            json.WriteNumberValue(Math.Round(at.Y, 1));
            json.WriteNumberValue(Math.Round(at.Z, 1));
            json.WriteEndArray();
        }
        // Where the route stands: how many stops it has and the one shown next (-1 once none is).
        json.WriteNumber("stops", level.bussmarks.Count);
        json.WriteNumber("nextStop", level.bussmarks.FindIndex(m => m.ActiveSelf));
        if (level.AiMode)
        {
            // A race: whether the player reached the race stop, and whether the AI bus reached its finish before that.
            json.WriteBoolean("reachedRaceStop", level.Playerbus);
            json.WriteBoolean("aiBusFinished", level.AiBuss?.GetComponent<Traffic.AICarScript>() is { Aibus: true });
        }
        // A parking level counts the obstacles the bus ran into.
        if (level.bus?.GetComponent<Addons.ParkingMode>() is { } parking) json.WriteNumber("propsTouched", parking.PropsTouched);
        // A fly level: take-offs, landings, rings flown and balloons picked up.
        level.SceneObject.GetComponent<Content.Modes.Flight.FlightCourse>()?.Write(json);
        json.WriteEndObject();
    }
}
