using Busline.Engine;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes
{
    /// <summary>Races against the AI bus: the countdown, the AI bus with its stop and finish.</summary>
    public static class RaceLevel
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
        bool RaceStep(InGameManagerScript level, float speed) => false;
    }

    public sealed partial class ContractChecker
    {
        void CheckRace(GameHost host, InGameManagerScript level)
        {
        }
    }
}
