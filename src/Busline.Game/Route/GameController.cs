using Busline.Engine;
using Busline.Game.Level;

namespace Busline.Game.Route;

/// <summary>
/// The component on the player's bus. This file holds what the level controller calls on it and reads from it:
/// the route-finished flag, the hit indicators and the towed bus model.
/// </summary>
public partial class GameController : Component
{
    /// <summary>The route has ended: nothing shows the driving buttons again.</summary>
    public static bool onetimebool;

    public InGameManagerScript? GameManagerScript;
    public SceneObject[] hits = [];
    public int TotalHits;
    public SceneObject? _Towbus;
    public int CurrentBusstopno;
    public int LastBusstopNumber;

    internal static void ResetStatics() => onetimebool = false;

    protected override void Start()
    {
        onetimebool = false;
        GameManagerScript ??= InGameManagerScript.instance;
        if (GameManagerScript != null) LastBusstopNumber = GameManagerScript.bussmarks.Count - 1;
        var found = new List<SceneObject>();
        Scenes.FindAllWithTag("hit", found);
        hits = found.ToArray();
        TotalHits = hits.Length;
    }

    public void Towbusshow() => _Towbus?.SetActive(true);

    public void Towbushide() => _Towbus?.SetActive(false);

    /// <summary>After a tow: reveal the next mark, or at the last stop end the route and complete 2 s later.</summary>
    public void TowBus()
    {
        if (CurrentBusstopno != LastBusstopNumber)
        {
            GameManagerScript?.ActivateNextBusstop(CurrentBusstopno);
            return;
        }
        onetimebool = true;
        Schedule(MissionComplete, 2f);
    }

    /// <summary>Raises the level's completion flag; the level's frame update does the rest.</summary>
    public void MissionComplete()
    {
        if (GameManagerScript != null) GameManagerScript.MissionComplete = true;
    }
}
