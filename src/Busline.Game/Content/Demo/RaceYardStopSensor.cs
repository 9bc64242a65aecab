using Busline.Engine;
using Busline.Game.Addons;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game.Content.Demo;

/// <summary>
/// The race yard's stand-in for the bus's race stop: the player's bus driving into the race stop wins the race at
/// once, so the level's win and the AI bus's late finish can be watched without passengers and doors.
/// </summary>
public sealed class RaceYardStopSensor : Component
{
    public InGameManagerScript? Level;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Level == null || !other.SceneObject.CompareTag("RacerStop") || other.SceneObject.Name != AiRaceYard.StopMark) return;
        Level.Playerbus = true;
        DriveButtons.hide();
        GameController.onetimebool = true;
        Level.ActivateNextBusstop(0);
        Level.MissionComplete = true;
    }
}
