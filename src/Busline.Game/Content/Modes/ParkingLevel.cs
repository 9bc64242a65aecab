using Busline.Engine;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes
{
    /// <summary>Parking levels: the bay, its end point and the props round it.</summary>
    public static class ParkingLevel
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
        bool ParkingStep(InGameManagerScript level, float speed) => false;
    }

    public sealed partial class ContractChecker
    {
        void CheckParking(GameHost host, InGameManagerScript level)
        {
        }
    }
}
