using Busline.Engine;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes.Parking;

/// <summary>The parking parts of a level, as the level reader, builder, contract checker and autopilot meet them.</summary>
public sealed class ParkingLevelMode : ILevelMode
{
    public IEnumerable<(string Path, string Message)> Check(LevelData level) => ParkingLevel.Check(level);

    public void Build(LevelParts parts) => ParkingLevel.Build(parts);

    public void CheckScene(ContractChecker checker, GameHost host, InGameManagerScript level) => checker.CheckParking(host, level);

    public bool AutopilotStep(Autopilot pilot, InGameManagerScript level, float speed) => pilot.ParkingStep(level, speed);
}
