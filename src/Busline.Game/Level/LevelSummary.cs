using System.Text.Json;

namespace Busline.Game.Level;

/// <summary>The running level's state for the run summary: how it ended, its timer, whether it is paused.</summary>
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
        json.WriteBoolean("timeFinished", level.TimeFinished);
        json.WriteNumber("timer", Math.Round(level.timer, 3));
        json.WriteBoolean("paused", level.IsAlreadyPaused);
        json.WriteEndObject();
    }
}
