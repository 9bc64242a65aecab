using Busline.Engine;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes.Race;

/// <summary>The race parts of a level, as the level reader, builder, contract checker and autopilot meet them.</summary>
public sealed class RaceLevelMode : ILevelMode
{
    public IEnumerable<(string Path, string Message)> Check(LevelData level) => RaceLevel.Check(level);

    public void Build(LevelParts parts) => RaceLevel.Build(parts);

    public void CheckScene(ContractChecker checker, GameHost host, InGameManagerScript level) => checker.CheckRace(host, level);

    public bool AutopilotStep(Autopilot pilot, InGameManagerScript level, float speed) => pilot.RaceStep(level, speed);
}
