using Busline.Engine;

namespace Busline.Game.Ads;

/// <summary>The one way the game reports gameplay events: by name, without parameters, whatever the consent state.</summary>
public class CustomAnalytics
{
    /// <summary>Sends <paramref name="eventName"/> with spaces turned into "_". A failure is logged, never passed to the caller.</summary>
    public static void eventMessage(string eventName)
    {
        try
        {
            var name = eventName.Replace(' ', '_');
            GameHost.Running.Analytics.LogEvent(name);
            Log.Info("Analytics: " + name);
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    static void LogFailure(Exception e)
    {
        // The log is the platform's; if even that is gone there is nobody left to tell.
        try
        {
            GameHost.Current?.Log.Error("Analytics: Error in Analytics: " + e.Message);
        }
        catch (Exception)
        {
        }
    }
}
