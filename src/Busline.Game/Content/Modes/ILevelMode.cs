using Busline.Engine;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes;

/// <summary>
/// One kind of level part beyond streets, stops and traffic (career marks, a race, the sea, a flight, a parking lot),
/// as each stage meets it. Every registered mode is asked at every stage; a mode whose section the level lacks does
/// nothing there.
/// </summary>
public interface ILevelMode
{
    /// <summary>The level file's section for this mode, checked after reading: each fault as a path and a message.</summary>
    IEnumerable<(string Path, string Message)> Check(LevelData level);

    /// <summary>Puts this mode's parts into the level scene once the city, the bus and the interface stand.</summary>
    void Build(LevelParts parts);

    /// <summary>Checks the built scene against what this mode's components look for, through the checker's faults.</summary>
    void CheckScene(ContractChecker checker, GameHost host, InGameManagerScript level);

    /// <summary>Drives this frame when the mode has something to do; false leaves the bus to the route-following.</summary>
    bool AutopilotStep(Autopilot pilot, InGameManagerScript level, float speed);
}
