using Busline.Engine;
using Busline.Game.Addons;
using Busline.Game.Route;

namespace Busline.Game.Level;

/// <summary>
/// The test route's stand-in for the door cycle: driving into a stop mark serves it at once, so the level's stop,
/// last-stop and completion paths run on a real bus without passengers.
/// </summary>
public sealed class TestRouteStopSensor : Component
{
    public InGameManagerScript? Level;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Level == null || !other.SceneObject.CompareTag("triggerdetector")) return;
        var mark = Level.bussmarks.IndexOf(other.SceneObject);
        if (mark < 0) return;
        if (other.SceneObject.Name == TestRoute.FinalMark)
        {
            DriveButtons.hide();
            GameController.onetimebool = true;
            Level.ActivateNextBusstop(mark);
            Level.MissionComplete = true;
            return;
        }
        Level.ActivateNextBusstop(mark);
    }
}
