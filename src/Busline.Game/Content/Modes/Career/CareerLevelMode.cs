using Busline.Engine;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes.Career;

/// <summary>The career parts of a level, as the level reader, builder, contract checker and autopilot meet them.</summary>
public sealed class CareerLevelMode : ILevelMode
{
    public IEnumerable<(string Path, string Message)> Check(LevelData level) => CareerLevel.Check(level);

    public void Build(LevelParts parts) => CareerLevel.Build(parts);

    public void CheckScene(ContractChecker checker, GameHost host, InGameManagerScript level) => checker.CheckCareer(host, level);

    public bool AutopilotStep(Autopilot pilot, InGameManagerScript level, float speed) => pilot.CareerStep(level, speed);
}
