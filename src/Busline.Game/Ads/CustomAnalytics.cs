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
        AnalyticsEvent prepared;
        try
        {
            prepared = new AnalyticsEvent(eventName);
        }
        catch (Exception e)
        {
            LogFailure(e);
            return;
        }
        eventMessage(prepared);
    }

    /// <summary>Sends an event made beforehand: nothing is made per send.</summary>
    public static void eventMessage(AnalyticsEvent prepared)
    {
        try
        {
            GameHost.Running.Analytics.LogEvent(prepared.Name);
            if (failing)
            {
                failing = false;
                Log.Info("Analytics: sending events works again");
            }
            Log.Info(prepared.LogLine);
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

/// <summary>An event's name as sent (spaces turned into "_") and its log line, made once so that sending it makes nothing.</summary>
public sealed class AnalyticsEvent
{
    public readonly string Name;
    public readonly string LogLine;

    public AnalyticsEvent(string eventName)
    {
        Name = eventName.Replace(' ', '_');
        LogLine = "Analytics: " + Name;
    }
}
