using Busline.Engine;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes.Ocean;

/// <summary>The ocean parts of a level, as the level reader, builder, contract checker and autopilot meet them.</summary>
public sealed class OceanLevelMode : ILevelMode
{
    public IEnumerable<(string Path, string Message)> Check(LevelData level) => OceanLevel.Check(level);

    public void Build(LevelParts parts) => OceanLevel.Build(parts);

    public void CheckScene(ContractChecker checker, GameHost host, InGameManagerScript level) => checker.CheckOcean(host, level);

    public bool AutopilotStep(Autopilot pilot, InGameManagerScript level, float speed) => pilot.OceanStep(level, speed);
}
