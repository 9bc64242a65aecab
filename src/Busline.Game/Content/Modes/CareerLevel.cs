using Busline.Engine;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes
{
    /// <summary>Tow pick-ups and drops, fuel stops, traffic race starts, objective presentations, wrong-way zones and broken-bus notices.</summary>
    public static class CareerLevel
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
        bool CareerStep(InGameManagerScript level, float speed) => false;
    }

    public sealed partial class ContractChecker
    {
        void CheckCareer(GameHost host, InGameManagerScript level)
        {
        }
    }
}
