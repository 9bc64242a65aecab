using Busline.Engine;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes
{
    /// <summary>Fly levels: the take-off and landing triggers, the checkpoints in the air and the balloons.</summary>
    public static class FlightLevel
    {
        public static IEnumerable<(string Path, string Message)> Check(LevelData level)
        {
            yield break;
        }

        public static void Build(LevelParts parts)
        {
        }
    }
}

namespace Busline.Game.Content
{
    public sealed partial class Autopilot
    {
        /// <summary>Takes the frame over while the bus is in this kind of level's own situation; false leaves it to the route.</summary>
        bool FlightStep(InGameManagerScript level, float speed) => false;
    }

    public sealed partial class ContractChecker
    {
        void CheckFlight(GameHost host, InGameManagerScript level)
        {
        }
    }
}
