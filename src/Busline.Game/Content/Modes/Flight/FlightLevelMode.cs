using Busline.Engine;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes.Flight;

/// <summary>The flight parts of a level, as the level reader, builder, contract checker and autopilot meet them.</summary>
public sealed class FlightLevelMode : ILevelMode
{
    public IEnumerable<(string Path, string Message)> Check(LevelData level) => FlightLevel.Check(level);

    public void Build(LevelParts parts) => FlightLevel.Build(parts);

    public void CheckScene(ContractChecker checker, GameHost host, InGameManagerScript level) => checker.CheckFlight(host, level);

    public bool AutopilotStep(Autopilot pilot, InGameManagerScript level, float speed) => pilot.FlightStep(level, speed);
}
