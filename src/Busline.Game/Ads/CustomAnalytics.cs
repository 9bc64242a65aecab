using Busline.Engine;

namespace Busline.Game.Ads;

/// <summary>The one way the game reports gameplay events: by name, without parameters, whatever the consent state.</summary>
public class CustomAnalytics
{
    // A full disk fails every event; one line says so, and the next that gets through says it works again.
    static bool failing;

    public static void ResetStatics() => failing = false;

    /// <summary>Sends <paramref name="eventName"/> with spaces turned into "_". A failure is logged, never passed to the caller.</summary>
    public static void eventMessage(string eventName)
    {
        try
        {
            var name = eventName.Replace(' ', '_');
            GameHost.Running.Analytics.LogEvent(name);
            if (failing)
            {
                failing = false;
                Log.Info("Analytics: sending events works again");
            }
            Log.Info("Analytics: " + name);
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    static void LogFailure(Exception e)
    {
        if (failing) return;
        failing = true;
        // The log is the platform's; if even that is gone there is nobody left to tell.
        try
        {
            GameHost.Current?.Log.Error("Analytics: Error in Analytics: " + e.Message + "; later failures are not logged until an event gets through");
        }
        catch (Exception)
        {
        }
    }
}
