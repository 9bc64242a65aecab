using Busline.Engine;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes
{
    /// <summary>Ocean crossings: the water, the crossing triggers and the mines.</summary>
    public static class OceanLevel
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
        bool OceanStep(InGameManagerScript level, float speed) => false;
    }

    public sealed partial class ContractChecker
    {
        void CheckOcean(GameHost host, InGameManagerScript level)
        {
        }
    }
}
