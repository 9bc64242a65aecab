using Busline.Game.Addons;
using Busline.Game.Ads;
using Busline.Game.Frontend;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game;

/// <summary>
/// Every class-wide field of the game, cleared when a game starts, so one game's level, menu choices or driving
/// buttons never reach into the next. The game's catalogue (<c>GameCatalogue.Create</c>) hands this to the host;
/// a test fails for any assignable static field of the game that this leaves as it was.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        AdsCallerManager.ResetStatics();
        InGameManagerScript.ResetStatics();
        MainMenuManager.ResetStatics();
        GameController.ResetStatics();
        DriveButtons.ResetStatics();
        MainMenuScript.ResetStatics();
        UIManager.ResetStatics();
        CustomAnalytics.ResetStatics();
    }
}
