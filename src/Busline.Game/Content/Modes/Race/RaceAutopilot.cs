using Busline.Game.Level;

namespace Busline.Game.Content;

public sealed partial class Autopilot
{
    /// <summary>
    /// In a race the bus stands through the countdown, then drives the route to its race stop, braking for the AI bus
    /// and the race's traffic as for any traffic.
    /// </summary>
    internal bool RaceStep(InGameManagerScript level, float speed)
    {
        if (!level.AiMode) return false;
        alsoBrakeFor = AiBusPrefab.Tag;
        // Held through the countdown: the buses are released at "GO".
        if (level.StartCountText is { Enabled: true, Text: not "GO" })
        {
            Drive(0, 0, 0, handbrake: true);
            return true;
        }
        return false;
    }
}
